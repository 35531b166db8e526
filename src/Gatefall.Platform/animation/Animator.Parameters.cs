/*
 * Holds the animator's parameters by name, each as one float whatever its type, and tests
 * transition conditions against them. Game code mostly goes through Get, which binds the
 * controller if needed and checks the type, while FindTransition calls ConditionsHold, which reads
 * the table directly. A fired transition's triggers are zeroed in TakeTransition, not here.
 * EnsureBound empties the table when it binds, and ResetParameters refills it from the
 * controller's defaults.
 */
namespace Gatefall.Platform.Animation;

public sealed partial class Animator
{
    private sealed class Param(AnimatorParameterType type, float value)
    {
        public readonly AnimatorParameterType Type = type;
        public float Value = value;
    }

    private readonly Dictionary<string, Param> _params = new();
    private readonly HashSet<string> _warned = new();

    private void ResetParameters()
    {
        if (Controller is null) return;
        foreach (var p in Controller.Parameters)
        {
            // A non-zero default of a bool or trigger becomes 1, so 0.5 starts as 1; an int or
            // float keeps its default.
            float v = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? (p.Default != 0f ? 1f : 0f) : p.Default;
            if (_params.TryGetValue(p.Name, out var existing)) existing.Value = v;
            else _params[p.Name] = new Param(p.Type, v);
        }
    }

    private Param? Get(string name, AnimatorParameterType type)
    {
        EnsureBound();
        // Binding leaves the table empty until a reset, so a call before the first enable fills it
        // here instead of reporting a missing parameter.
        if (_params.Count == 0 && Controller is not null) ResetParameters();
        if (_params.TryGetValue(name, out var p) && p.Type == type) return p;
        WarnOnce(name, p is null
            ? $"Animator on {GameObject.Path}: parameter '{name}' does not exist."
            : $"Animator on {GameObject.Path}: parameter '{name}' is a {p.Type}, not a {type}.");
        return null;
    }

    /// <summary>
    /// Get passes the parameter name as key, so a wrong name used each frame logs once until the
    /// next binding clears the set.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) { if (Get(name, AnimatorParameterType.Trigger) is { } p) p.Value = 1f; }
    public void ResetTrigger(string name) { if (Get(name, AnimatorParameterType.Trigger) is { } p) p.Value = 0f; }
    public void SetBool(string name, bool value) { if (Get(name, AnimatorParameterType.Bool) is { } p) p.Value = value ? 1f : 0f; }
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) is { } p && p.Value != 0f;
    public void SetInteger(string name, int value) { if (Get(name, AnimatorParameterType.Int) is { } p) p.Value = value; }
    public int GetInteger(string name) => Get(name, AnimatorParameterType.Int) is { } p ? (int)p.Value : 0;
    public void SetFloat(string name, float value) { if (Get(name, AnimatorParameterType.Float) is { } p) p.Value = value; }
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float)?.Value ?? 0f;

    /// <summary>True when a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _params.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger && p.Value != 0f;

    /// <summary>
    /// An empty list holds, which lets a transition with only an exit time fire; an unknown
    /// parameter fails even an IfNot test.
    /// </summary>
    private bool ConditionsHold(List<AnimatorCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!_params.TryGetValue(c.Parameter, out var p)) return false;
            // Int equality truncates the threshold, so value 2 equals 2.7, yet Less compares
            // untruncated and 2 is also less than 2.7.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Value != 0f,
                AnimatorConditionMode.IfNot => p.Value == 0f,
                AnimatorConditionMode.Greater => p.Value > c.Threshold,
                AnimatorConditionMode.Less => p.Value < c.Threshold,
                AnimatorConditionMode.Equals => p.Type == AnimatorParameterType.Int ? (int)p.Value == (int)c.Threshold : p.Value == c.Threshold,
                AnimatorConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? (int)p.Value != (int)c.Threshold : p.Value != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }
}
