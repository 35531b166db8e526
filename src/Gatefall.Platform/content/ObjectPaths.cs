namespace Gatefall.Platform.Content;

/// <summary>Resolves the object paths of references and overrides inside one template tree.</summary>
/// <remarks>"Bucket/DestroyTrigger 1" walks down from the starting object, ".." goes to the parent,
/// "." stays, a leading "/" starts at the template root. Every named step must match exactly one
/// child: duplicate sibling names are only an error where a path walks through them.</remarks>
internal static class ObjectPaths
{
    public static GameObject Resolve(GameObject from, GameObject root, string path)
    {
        var current = from;
        var rest = path;
        if (rest.StartsWith('/'))
        {
            current = root;
            rest = rest.TrimStart('/');
        }
        if (rest.Length == 0) return current;
        foreach (var step in rest.Split('/'))
        {
            switch (step)
            {
                case "" or ".":
                    continue;
                case "..":
                    if (current == root || current.Transform.Parent is null)
                        throw new ValueProblem($"path '{path}' climbs above the template root");
                    current = current.Transform.Parent.GameObject;
                    continue;
            }
            GameObject? found = null;
            int count = 0;
            foreach (var child in current.Transform.Children)
            {
                if (!string.Equals(child.GameObject.Name, step, StringComparison.Ordinal)) continue;
                found ??= child.GameObject;
                count++;
            }
            if (count == 0) throw new ValueProblem($"broken reference '{path}': '{Describe(current, root)}' has no child named '{step}'");
            if (count > 1) throw new ValueProblem($"broken reference '{path}': '{Describe(current, root)}' has {count} children named '{step}'; a referenced name must be unique among its siblings");
            current = found!;
        }
        return current;
    }

    /// <summary>The path of <paramref name="obj"/> from the template root, root name included.</summary>
    public static string Describe(GameObject obj, GameObject root)
    {
        if (obj == root || obj.Transform.Parent is null) return obj.Name;
        return Describe(obj.Transform.Parent.GameObject, root) + "/" + obj.Name;
    }
}
