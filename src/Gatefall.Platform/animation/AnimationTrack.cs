using System.Text.Json.Serialization;

namespace Gatefall.Platform.Animation;

/// <summary>
/// One animated property of one object of the animated tree. <see cref="Path"/> is a slash-separated path of
/// child names from the animated object ("" for the object itself). Keys must be in ascending time.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(ScaleTrack), "scale")]
[JsonDerivedType(typeof(FadeTrack), "fade")]
[JsonDerivedType(typeof(SlideTrack), "slide")]
[JsonDerivedType(typeof(RotateTrack), "rotate")]
[JsonDerivedType(typeof(ColorTrack), "color")]
[JsonDerivedType(typeof(ActiveTrack), "active")]
public abstract record AnimationTrack
{
    public string Path { get; init; } = "";

    internal abstract float LastKeyTime { get; }

    internal abstract string? CheckKeys();

    private protected static string? CheckOrder(IReadOnlyList<float> times)
    {
        if (times.Count == 0) return "has no keys";
        for (int i = 1; i < times.Count; i++)
            if (times[i] < times[i - 1]) return $"key {i} at {times[i]} s comes before key {i - 1} at {times[i - 1]} s";
        for (int i = 0; i < times.Count; i++)
            if (!float.IsFinite(times[i]) || times[i] < 0f) return $"key {i} has an invalid time {times[i]}";
        return null;
    }
}
