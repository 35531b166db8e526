using System.Text.Json.Serialization;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// What a letter of the grid stands for: a gate ({"op":"Mul","num":3,"tag":1}) or, inside a row of
/// '=' cells, a chain platform ({"need":10}).
/// </summary>
public sealed class LegendEntry
{
    /// <summary>Gate operation: Add, Sub, Mul or Div. Absent for chains.</summary>
    [JsonPropertyName("op")] public string? Op { get; set; }
    [JsonPropertyName("num")] public int Num { get; set; }
    /// <summary>`TriTag`; 0 picks a tag of its own. Gates sharing a tag act as one.</summary>
    [JsonPropertyName("tag")] public int Tag { get; set; }
    /// <summary>Chain capacity (`NeedCount`). Present only for chains.</summary>
    [JsonPropertyName("need")] public int? Need { get; set; }
    /// <summary>Flow through a gate: "v" (balls pass up or down, the default in rooms) or "h".</summary>
    [JsonPropertyName("axis")] public string? Axis { get; set; }

    [JsonIgnore] public bool IsChain => Need is not null;
}
