namespace Gatefall.Gameplay.Levels;

/// <summary>
/// The colours of one group of ten levels: the sky behind the maze (a gradient from top to bottom), the maze's walls
/// and back plate, and the tint laid over the bucket. Each group has its own, so a player sees the campaign move on.
/// </summary>
/// <param name="Name">What the group is called in notes and tests.</param>
/// <param name="SkyTop">Background at the top of the window, "#RRGGBB".</param>
/// <param name="SkyBottom">Background at the bottom of the window.</param>
/// <param name="Wall">Colour of the maze's walls.</param>
/// <param name="Back">Colour of the maze's see-through back plate, "#RRGGBBAA".</param>
/// <param name="Bucket">Colour mixed into the bucket's walls and floor, whatever skin is worn.</param>
/// <param name="BucketAmount">How much of <paramref name="Bucket"/> is mixed in, 0 (none) to 1.</param>
public sealed record GroupTheme(string Name, string SkyTop, string SkyBottom, string Wall, string Back, string Bucket, float BucketAmount)
{
    /// <summary>Levels per group.</summary>
    public const int GroupSize = 10;

    /// <summary>The groups in campaign order: levels 1–10, 11–20, 21–30, 31–40.</summary>
    public static IReadOnlyList<GroupTheme> Groups { get; } =
    [
        new("Sky", "#9AD6FF", "#5FA9EE", "#F2F4FA", "#5A7DBE55", "#FFFFFF", 0f),
        new("Sunset", "#FFD29A", "#EE8A86", "#FFF4E8", "#B8607A55", "#FF7A59", 0.4f),
        new("Meadow", "#C2F2CF", "#4DB396", "#F1FFF5", "#3A927455", "#38C99A", 0.45f),
        new("Night", "#7479DA", "#23275F", "#E6E8FF", "#9097F066", "#9B7BF2", 0.45f),
    ];

    /// <summary>The theme of level <paramref name="id"/> (from 1); levels past the last group keep the last group's.</summary>
    public static GroupTheme ForLevel(int id) => Groups[Math.Clamp((id - 1) / GroupSize, 0, Groups.Count - 1)];
}
