using System.Text.Json.Serialization;

namespace Gatefall.Platform.Animation;

/// <summary>
/// A procedural clip: tracks of keyframes and events, described as plain data that content files bind to.
/// Shared as an asset by every player that uses it; never changed while playing.
/// </summary>
public sealed record AnimationClip
{
    public string Name { get; init; } = "";

    /// <summary>Length in seconds; 0 takes the time of the last key or event.</summary>
    public float Length { get; init; }

    /// <summary>A looping clip wraps around; otherwise it holds its last pose.</summary>
    public bool Loop { get; init; }

    public List<AnimationTrack> Tracks { get; init; } = new();

    public List<AnimationEventData> Events { get; init; } = new();

    /// <summary>The playing length in seconds (never 0, so normalised time stays defined).</summary>
    [JsonIgnore]
    public float EffectiveLength
    {
        get
        {
            if (Length > 0f) return Length;
            float end = 0f;
            foreach (var t in Tracks) end = Math.Max(end, t.LastKeyTime);
            foreach (var e in Events) if (e.Time is { } et) end = Math.Max(end, et);
            return end > 0f ? end : 1f / 60f;
        }
    }

    /// <summary>Problems that make the clip unusable, each naming the track or event; empty when sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        if (string.IsNullOrWhiteSpace(Name)) errors.Add("clip has no name");
        if (!float.IsFinite(Length) || Length < 0f) errors.Add($"clip '{Name}': length {Length} is not a non-negative number");
        for (int i = 0; i < Tracks.Count; i++)
        {
            if (Tracks[i] is null) { errors.Add($"clip '{Name}': track {i} is empty"); continue; }
            if (Tracks[i].CheckKeys() is { } why) errors.Add($"clip '{Name}': track {i} ({Tracks[i].GetType().Name} at '{Tracks[i].Path}') {why}");
        }
        for (int i = 0; i < Events.Count; i++)
            if (string.IsNullOrWhiteSpace(Events[i].Function)) errors.Add($"clip '{Name}': event {i} names no function");
        return errors;
    }
}

/// <summary>
/// Calls the method <see cref="Function"/> on every behaviour of the animated object that has it, when playback
/// passes <see cref="Time"/> seconds (null: the end of the clip). The method takes no argument, or one int, float
/// or string: the one given here (<see cref="Int"/>, <see cref="Float"/>, <see cref="String"/>), else its default.
/// </summary>
public sealed record AnimationEventData
{
    public float? Time { get; init; }
    public string Function { get; init; } = "";
    public int? Int { get; init; }
    public float? Float { get; init; }
    public string? String { get; init; }
}
