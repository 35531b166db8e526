using System.Text.Json.Serialization;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// One level as a designer writes it (<c>Resources/LevelSource/NAME.json</c>): a character grid of the
/// maze, a legend for its gate and chain letters, the start ball count, the requirement and the
/// reference route. The format is described in docs/level-format.md.
/// </summary>
/// <remarks>Declared a data asset so the content check reads every description as one (the geometry
/// check is <see cref="LevelValidator"/>'s; the expanded templates are checked as "Level/NAME").</remarks>
[Gatefall.Platform.Content.DataAsset(LevelLibrary.SourceFolder + "/")]
public sealed class LevelSource
{
    /// <summary>The star sparkles' own pale gold.</summary>
    public const string DefaultTheme = "#FFF3B0";

    /// <summary>Template name: the level loads from "Level/" + Name.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Place in the level table (1-based); sources are sorted by it.</summary>
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("world")] public string World { get; set; } = "World1";
    /// <summary>Theme colour ("#RRGGBB") the level's effects are tinted with.</summary>
    [JsonPropertyName("theme")] public string Theme { get; set; } = DefaultTheme;
    [JsonPropertyName("title")] public string Title { get; set; } = "";
    /// <summary>The one new idea the level teaches.</summary>
    [JsonPropertyName("idea")] public string Idea { get; set; } = "";
    [JsonPropertyName("start")] public int Start { get; set; }
    /// <summary>`levelNeed`: balls the bucket must count.</summary>
    [JsonPropertyName("need")] public int Need { get; set; }
    /// <summary>A short, generous level between two harder ones: naive play may pass it.</summary>
    [JsonPropertyName("breather")] public bool Breather { get; set; }
    [JsonPropertyName("grid")] public string[] Grid { get; set; } = [];
    [JsonPropertyName("legend")] public Dictionary<string, LegendEntry> Legend { get; set; } = new();
    /// <summary>Size of a row or column that carries balls along it.</summary>
    [JsonPropertyName("cell")] public float Cell { get; set; } = 0.8f;
    /// <summary>Size of a row or column that balls only cross (walls, the rim, crossings).</summary>
    [JsonPropertyName("wall")] public float Wall { get; set; } = 0.25f;
    /// <summary>Least clear width of an exit: the row or column across an exit opening is widened to it.</summary>
    [JsonPropertyName("exit")] public float Exit { get; set; } = 1.0f;
    /// <summary>Optional per-column sizes; null entries keep the automatic size.</summary>
    [JsonPropertyName("cols")] public float?[]? Cols { get; set; }
    [JsonPropertyName("rows")] public float?[]? Rows { get; set; }
    /// <summary>Horizontal offset of the bucket under the maze centre.</summary>
    [JsonPropertyName("bucketX")] public float BucketX { get; set; }
    [JsonPropertyName("reference")] public RouteStep[] Reference { get; set; } = [];
    [JsonPropertyName("expert")] public RouteStep[]? Expert { get; set; }
    /// <summary>Designer's note on the routes (expected counts); not read by the game.</summary>
    [JsonPropertyName("notes")] public string? Notes { get; set; }
}
