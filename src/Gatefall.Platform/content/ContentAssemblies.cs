using System.Reflection;

namespace Gatefall.Platform.Content;

/// <summary>The assemblies content may name types from: every loaded assembly that is or references the
/// platform, after the
/// application's own references have been pulled in (the runtime loads assemblies lazily, so a game
/// assembly whose types nobody touched yet would otherwise be invisible to a template).</summary>
/// <remarks>Thread-safe. The type indexes built on top of it are rebuilt when an assembly loads later.</remarks>
internal static class ContentAssemblies
{
    private static readonly object Gate = new();
    private static bool _referencesLoaded;
    private static int _version;

    static ContentAssemblies() => AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
    {
        // Framework assemblies load all the time and never hold content types; only ours make the indexes stale.
        if (!e.LoadedAssembly.IsDynamic && !IsFramework(e.LoadedAssembly.GetName().Name)) Interlocked.Increment(ref _version);
    };

    /// <summary>Changes whenever an assembly has been loaded; indexes compare it to know they are stale.</summary>
    public static int Version => Volatile.Read(ref _version);

    public static Assembly[] All()
    {
        lock (Gate)
        {
            if (!_referencesLoaded)
            {
                _referencesLoaded = true;
                var entry = Assembly.GetEntryAssembly();
                if (entry is not null) LoadReferences(entry, new HashSet<string>(StringComparer.Ordinal));
            }
        }
        return AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a.GetName().Name) && SeesPlatform(a)).ToArray();
    }

    // Components and data-asset declarations can only live in this assembly or in one that references it;
    // skipping the rest keeps large third-party assemblies out of the type scans.
    private static bool SeesPlatform(Assembly a)
    {
        var platform = typeof(Component).Assembly;
        if (a == platform) return true;
        var name = platform.GetName().Name;
        return a.GetReferencedAssemblies().Any(r => string.Equals(r.Name, name, StringComparison.Ordinal));
    }

    /// <summary>The types of <paramref name="assembly"/> that could be loaded (a broken dependency hides only its own types).</summary>
    public static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    private static void LoadReferences(Assembly assembly, HashSet<string> seen)
    {
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            if (name.Name is null || IsFramework(name.Name) || !seen.Add(name.Name)) continue;
            try
            {
                LoadReferences(Assembly.Load(name), seen);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // An optional dependency that is not shipped; its types cannot appear in content anyway.
            }
        }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);
}
