using Gatefall.Platform.Content;

namespace Gatefall.Gameplay;

/// <summary>The level table: one row per level in play order; level n (from 1) normally plays row n - 1.</summary>
[DataAsset(Path)]
public sealed class LevelTable_LevelDatas
{
    public const string Path = "Table/LevelTable_LevelDatas";

    public List<LevelData> LevelDatas { get; set; } = [];
}
