namespace Gatefall.Platform.Content;

/// <summary>Resolves the component type names templates use: the short name ("BoxCollider") when it is
/// unique over all loaded assemblies, or the full name ("Gatefall.Gameplay.Level") always.</summary>
/// <remarks>Thread-safe. The index is built on first use and rebuilt after another assembly loads.</remarks>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static int _builtFor = -1;
    private static Dictionary<string, List<Type>> _byShort = new(StringComparer.Ordinal);
    private static Dictionary<string, Type> _byFull = new(StringComparer.Ordinal);

    /// <summary>The component type named <paramref name="name"/>.</summary>
    /// <exception cref="ContentException">No such component, or the short name is ambiguous (the message lists the candidates).</exception>
    public static Type Resolve(string name)
    {
        var (byShort, byFull) = Index();
        if (byFull.TryGetValue(name, out var full)) return full;
        if (byShort.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var names = string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal));
            throw new ContentException($"component name '{name}' is ambiguous, use one of: {names}");
        }
        throw new ContentException($"unknown component '{name}'");
    }

    private static (Dictionary<string, List<Type>>, Dictionary<string, Type>) Index()
    {
        lock (Gate)
        {
            var version = ContentAssemblies.Version;
            if (_builtFor == version) return (_byShort, _byFull);
            var assemblies = ContentAssemblies.All();
            var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var a in assemblies)
                foreach (var t in ContentAssemblies.TypesOf(a))
                {
                    if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters || t == typeof(Transform)) continue;
                    if (t.FullName is { } fn) byFull[fn] = t;
                    if (!byShort.TryGetValue(t.Name, out var list)) byShort[t.Name] = list = new List<Type>(1);
                    if (!list.Contains(t)) list.Add(t);
                }
            _byShort = byShort;
            _byFull = byFull;
            // Reading the assemblies may itself have loaded more; the version read before the scan is the one this index answers for.
            _builtFor = version;
            return (byShort, byFull);
        }
    }
}
