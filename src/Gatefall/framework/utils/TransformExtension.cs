using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>Scene-tree helpers.</summary>
public static class TransformExtension
{
    /// <summary>Destroys every child object of <paramref name="t"/>; they leave the scene at the end of the frame.</summary>
    public static void DestroyChildren(this Transform t)
    {
        foreach (var child in t.Children.ToArray())
            GameObject.Destroy(child.GameObject);
    }

    /// <summary>
    /// <paramref name="root"/> and all its descendants, inactive ones included, depth first from a stack:
    /// pop a node, list it, push its children in order. The last child's subtree is therefore listed
    /// before the first child's (root, B, A, A1 for a root with children A and B where A has A1).
    /// </summary>
    public static List<Transform> GetAllChildren(this Transform root)
    {
        var result = new List<Transform>();
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            result.Add(node);
            foreach (var child in node.Children) stack.Push(child);
        }
        return result;
    }
}
