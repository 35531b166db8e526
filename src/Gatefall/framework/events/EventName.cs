namespace Gatefall.Framework;

/// <summary>Event names, each constant equal to its own name.</summary>
public static class EventName
{
    public const string StartGameSolo = "StartGameSolo";
    public const string StartGameVersus = "StartGameVersus";
    public const string GotoShop = "GotoShop";
    public const string Rate = "Rate";
    public const string ShowRank = "ShowRank";
}
