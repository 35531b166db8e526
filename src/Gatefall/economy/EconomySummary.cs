using Gatefall.Framework;
using Gatefall.Gameplay;

namespace Gatefall.Economy;

/// <summary>The coins and the skins owned, for a headless run's summary.</summary>
/// <remarks>Main thread, on the game's runtime. A catalogue skin is named by its template, a named skin by its name.</remarks>
public static class EconomySummary
{
    public static LevelRunEconomy Snapshot()
    {
        var catalogue = Game.SkinManager;
        if (!catalogue.IsLoaded) catalogue.Init();
        var skins = catalogue.SkinList.Where(r => r.IsUnlock).Select(r => r.Template)
            .Concat(PlaySkinManager.Instance?.PlaySkins.Select(p => p.Name).Where(NamedSkins.IsOwned) ?? [])
            .Distinct(StringComparer.Ordinal).ToList();
        return new LevelRunEconomy(Game.User.Coins.Value, skins);
    }
}
