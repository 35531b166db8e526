namespace Gatefall.Platform.Bridge;

/// <summary>
/// The Java classes reachable through the bridge, by fully qualified name. The desktop registry holds only the
/// game's haptics support class (<see cref="DesktopHapticsClass"/>); platform classes such as "java.util.Locale"
/// and "android.widget.Toast" are absent, so their callers take their missing-class paths.
/// </summary>
/// <remarks>Main thread only. Tests install their own classes with <see cref="Use"/> and put the old set back.</remarks>
public static class JavaBridge
{
    private static Dictionary<string, IJavaClass> _classes = DesktopClasses();

    /// <summary>The classes the desktop build provides.</summary>
    public static Dictionary<string, IJavaClass> DesktopClasses() => new(StringComparer.Ordinal)
    {
        [DesktopHapticsClass.ClassName] = new DesktopHapticsClass(),
    };

    /// <summary>Replaces the reachable classes; returns the previous set.</summary>
    public static IReadOnlyDictionary<string, IJavaClass> Use(IEnumerable<IJavaClass> classes)
    {
        ArgumentNullException.ThrowIfNull(classes);
        var old = _classes;
        _classes = classes.ToDictionary(c => c.Name, StringComparer.Ordinal);
        return old;
    }

    /// <summary>Puts a set returned by <see cref="Use"/> back.</summary>
    public static void Restore(IReadOnlyDictionary<string, IJavaClass> classes) =>
        _classes = new Dictionary<string, IJavaClass>(classes, StringComparer.Ordinal);

    public static bool HasClass(string name) => _classes.ContainsKey(name);

    internal static IJavaClass? Find(string name) => _classes.GetValueOrDefault(name);
}
