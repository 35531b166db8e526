namespace Gatefall.Gameplay;

/// <summary>The player's purse and wardrobe at one moment of a headless run: the coins and the names of the skins owned.</summary>
public sealed record LevelRunEconomy(int Coins, IReadOnlyList<string> Skins);

/// <summary>What a headless run earned: coins gained (spent ones taken off), the balance at its end, and the skins
/// owned at the end that were not at the start.</summary>
public sealed record LevelRunEarnings(int CoinsEarned, int Coins, IReadOnlyList<string> SkinsGained);
