using System.Text.Json.Serialization;

namespace Gatefall.Platform.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters shared by all layers, and layers of named states
/// each playing a clip, with transitions on parameter conditions. Plain data content binds to; shared, not changed.
/// </summary>
public sealed record AnimatorController
{
    public List<AnimatorParameter> Parameters { get; init; } = new();
    public List<AnimatorLayer> Layers { get; init; } = new();

    /// <summary>Clips the states name; a state's clip is looked up here by name.</summary>
    public List<AnimationClip> Clips { get; init; } = new();

    public AnimationClip? FindClip(string? name)
    {
        if (name is null) return null;
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Problems that make the controller unusable, each naming the layer, state or transition; empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        var names = new HashSet<string>();
        foreach (var p in Parameters)
            if (!names.Add(p.Name)) errors.Add($"parameter '{p.Name}' is declared twice");
        var clipNames = new HashSet<string>();
        foreach (var c in Clips)
        {
            if (!clipNames.Add(c.Name)) errors.Add($"clip '{c.Name}' is declared twice");
            errors.AddRange(c.Validate());
        }
        if (Layers.Count == 0) errors.Add("controller has no layer");
        for (int li = 0; li < Layers.Count; li++)
        {
            var layer = Layers[li];
            string where = $"layer {li} ('{layer.Name}')";
            var states = new HashSet<string>();
            foreach (var s in layer.States)
            {
                if (!states.Add(s.Name)) errors.Add($"{where}: state '{s.Name}' is declared twice");
                if (s.Clip is not null && FindClip(s.Clip) is null) errors.Add($"{where}: state '{s.Name}' plays unknown clip '{s.Clip}'");
            }
            if (layer.States.Count > 0 && layer.DefaultState is not null && !states.Contains(layer.DefaultState))
                errors.Add($"{where}: default state '{layer.DefaultState}' does not exist");
            void CheckTransition(AnimatorTransition t, string from)
            {
                if (!states.Contains(t.To)) errors.Add($"{where}: transition from {from} goes to unknown state '{t.To}'");
                if (t.Conditions.Count == 0 && !t.HasExitTime) errors.Add($"{where}: transition from {from} to '{t.To}' has neither conditions nor an exit time");
                foreach (var c in t.Conditions)
                {
                    var p = Parameters.Find(x => x.Name == c.Parameter);
                    if (p is null) errors.Add($"{where}: transition from {from} to '{t.To}' tests unknown parameter '{c.Parameter}'");
                    else if (!c.FitsType(p.Type)) errors.Add($"{where}: transition from {from} to '{t.To}' tests {p.Type} parameter '{c.Parameter}' with {c.Mode}");
                }
            }
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) CheckTransition(t, $"'{s.Name}'");
            foreach (var t in layer.AnyStateTransitions) CheckTransition(t, "any state");
        }
        return errors;
    }
}

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorParameterType>))]
public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A named parameter and its starting value (bools and triggers: non-zero is set).</summary>
public sealed record AnimatorParameter
{
    public string Name { get; init; } = "";
    public AnimatorParameterType Type { get; init; }
    public float Default { get; init; }
}

public sealed record AnimatorLayer
{
    public string Name { get; init; } = "Base";
    /// <summary>The state entered first and on a reset; null takes the first state.</summary>
    public string? DefaultState { get; init; }
    public List<AnimatorState> States { get; init; } = new();
    /// <summary>Checked before the current state's own transitions, from whatever state is playing.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; init; } = new();
}

public sealed record AnimatorState
{
    public string Name { get; init; } = "";
    /// <summary>Name of the clip in the controller's clip list; null plays nothing (an empty state).</summary>
    public string? Clip { get; init; }
    public float Speed { get; init; } = 1f;
    public List<AnimatorTransition> Transitions { get; init; } = new();
}

/// <summary>
/// Moves to <see cref="To"/> when every condition holds and, with <see cref="HasExitTime"/>, the normalised time has
/// reached <see cref="ExitTime"/>. Triggers tested by a transition that fires are consumed.
/// </summary>
public sealed record AnimatorTransition
{
    public string To { get; init; } = "";
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    /// <summary>Normalised time the target state starts at.</summary>
    public float Offset { get; init; }
    /// <summary>For any-state transitions: whether it may re-enter the state already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
    public List<AnimatorCondition> Conditions { get; init; } = new();
}

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorConditionMode>))]
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition
{
    public string Parameter { get; init; } = "";
    public AnimatorConditionMode Mode { get; init; } = AnimatorConditionMode.If;
    public float Threshold { get; init; }

    internal bool FitsType(AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Trigger => Mode == AnimatorConditionMode.If,
        AnimatorParameterType.Bool => Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorParameterType.Int => Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        _ => Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
    };
}
