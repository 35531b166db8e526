namespace Gatefall.Advertising;

/// <summary>The third network's settings: the game ids of this game on its dashboard and the two placement ids.</summary>
public static class UnityAdIds
{
    public const string DefaultGameId = "3070100";
    public const string AndroidGameId = "3070101";
    public const string IosGameId = "3070102";
    public const string Banner = "Banner_Android";
    public const string Interstitial = "Interstitial_Android";
}
