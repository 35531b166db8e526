namespace Gatefall.Framework;

/// <summary>Answers "GotoShop"; nothing happens when it runs.</summary>
[GEvent(EventName.GotoShop)]
public sealed class GotoShopEvent : AEvent
{
    public override void Run() { }
}
