using System.Globalization;
using System.Reflection;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// Binds the click of the button on this object to a public method of a component, by name, so templates
/// can wire their controls: <c>{ "type": "ClickBinding", "target": { "ref": "/" }, "method": "ClickNextLevel" }</c>.
/// </summary>
/// <remarks>
/// Main thread only. The method takes no argument, or one string, int, float or bool parsed from
/// <see cref="argument"/>. A method that does not exist is reported once in the debug log when the object
/// is created, and the click then does nothing.
/// </remarks>
public sealed class ClickBinding : Behaviour
{
    /// <summary>Where the method is looked for: this component first, then the other components of its object.</summary>
    public Component? target;
    public string method = "";
    public string? argument;

    private Action? m_call;

    protected override void Awake()
    {
        m_call = Resolve(target, method, argument);
        if (m_call is null) Log.Warning($"ClickBinding on '{GameObject.Path}': no method '{method}' on {target?.GetType().Name ?? "an empty target"}");
        else GameObject.GetComponent<Button>()?.onClick.AddListener(Invoke);
    }

    /// <summary>Calls the bound method (what a click does).</summary>
    public void Invoke() => m_call?.Invoke();

    internal static Action? Resolve(Component? target, string name, string? argument)
    {
        if (target is null || string.IsNullOrEmpty(name)) return null;
        // A reference to an object gives its first component (often its transform), so the whole object is searched.
        foreach (var owner in target.GameObject.Components.Prepend(target))
        {
            foreach (var m in owner.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return () => m.Invoke(owner, null);
                if (ps.Length == 1 && TryParse(argument, ps[0].ParameterType, out var value)) return () => m.Invoke(owner, [value]);
            }
        }
        return null;
    }

    private static bool TryParse(string? text, Type type, out object? value)
    {
        value = null;
        var c = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text ?? ""; return true; }
        if (type == typeof(int) && int.TryParse(text ?? "0", NumberStyles.Integer, c, out int i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text ?? "0", NumberStyles.Float, c, out float f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text ?? "false", out bool b)) { value = b; return true; }
        return false;
    }
}
