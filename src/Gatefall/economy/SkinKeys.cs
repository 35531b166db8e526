namespace Gatefall.Economy;

/// <summary>Store keys of the named skins. Besides these, owning a named skin is a key equal to its name (holding "").</summary>
public static class SkinKeys
{
    public const string SkinName = "Skin_name";
    public const string SkinIdx = "Skin_idx";
    public const string LevelSkinIdx = "levelSkin_idx";
}
