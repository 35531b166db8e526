namespace Gatefall.Gameplay;

/// <summary>One row of the level table. Only <see cref="Name"/> is read: the template is "Level/" + Name.</summary>
/// <remarks>A value type so the controller's <c>LevelData</c> is its own copy of the row.</remarks>
public struct LevelData
{
    public LevelData() { }

    public int LevelID { get; set; }
    public string World { get; set; } = "";
    public string Folder { get; set; } = "";
    public string Name { get; set; } = "";
}
