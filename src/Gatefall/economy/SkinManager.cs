using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Content;

namespace Gatefall.Economy;

/// <summary>
/// The skin catalogue and its unlock state: the rows of the catalogue table, the worn skin's id and the
/// unlocked ids, both bound to the store.
/// </summary>
/// <remarks>
/// Main thread only; built once through <c>Game.SkinManager</c>. <see cref="Init"/> loads the attributes from
/// the store and the rows from <see cref="CarSkinTable.Path"/>; calling it again re-reads both. The free
/// skin (<see cref="DefaultSkinId"/>) is owned without being listed. The worn skin is changed by writing
/// <see cref="CurrentSkinId"/>.
/// </remarks>
public sealed class SkinManager
{
    /// <summary>The skin every player wears and owns from the start.</summary>
    public const int DefaultSkinId = 1;

    /// <summary>The catalogue rows in display order; the list position is what the coin shop pages use.</summary>
    public List<CarSkinInfo> SkinList = new();

    /// <summary>Id of the skin the player wears.</summary>
    public readonly IntAttrValue CurrentSkinId = new(AttrName.CurrentSkinId, DefaultSkinId);

    /// <summary>Ids of unlocked skins in unlock order; may hold repeats.</summary>
    public readonly IntListAttrValue UnlockedSkin = new(AttrName.UnlockedSkin, "");

    /// <summary>Kept from the catalogue's design; nothing reads or writes it after it is loaded.</summary>
    public readonly IntAttrValue CurrentParking = new("CurrentParking", 0);

    private SkinManager() { }

    /// <summary>True once <see cref="Init"/> has loaded the catalogue.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Loads the attributes and the catalogue rows and marks the owned rows. Called by the game controller at creation.</summary>
    public void Init()
    {
        CurrentSkinId.Init();
        UnlockedSkin.Init();
        CurrentParking.Init();
        var table = Resources.Load<CarSkinTable>(CarSkinTable.Path);
        // The table asset is shared and cached; the catalogue keeps its own rows so unlocking never changes it.
        SkinList = table is null ? new() : table.Rows.Select(r => r.Copy()).ToList();
        var owned = UnlockedSkin.List.ToHashSet();
        foreach (var row in SkinList) row.IsUnlock = row.SkinId == DefaultSkinId || owned.Contains(row.SkinId);
        IsLoaded = true;
    }

    /// <summary>Records <paramref name="skinId"/> as unlocked (stored at once) and marks its row; an id without a row is still recorded.</summary>
    public void UnlockSkin(int skinId)
    {
        UnlockedSkin.Add(skinId);
        foreach (var row in SkinList)
        {
            if (row.SkinId != skinId) continue;
            row.IsUnlock = true;
            break;
        }
    }

    /// <summary>The first row with <paramref name="id"/>, or null.</summary>
    public CarSkinInfo? GetSkinInfo(int id)
    {
        foreach (var row in SkinList) if (row.SkinId == id) return row;
        return null;
    }

    public CarSkinInfo? GetCurrSkinInfo() => GetSkinInfo(CurrentSkinId.Value);

    public bool HasVideoRewardSkin() => SkinList.Any(r => !r.IsUnlock);

    /// <summary>A locked row drawn with equal chance; null when every row is owned.</summary>
    public CarSkinInfo? GetRandVideoRewardSkin()
    {
        var locked = SkinList.Where(r => !r.IsUnlock).ToList();
        return locked.Count == 0 ? null : RandomTools.PickRandomOne(locked);
    }

    public bool HasChestRewardSkin() => HasVideoRewardSkin();

    public CarSkinInfo? GetRandChestRewardSkin() => GetRandVideoRewardSkin();
}
