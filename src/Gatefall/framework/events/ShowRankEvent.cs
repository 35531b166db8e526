namespace Gatefall.Framework;

/// <summary>Answers "ShowRank"; nothing happens when it runs.</summary>
[GEvent(EventName.ShowRank)]
public sealed class ShowRankEvent : AEvent
{
    public override void Run() { }
}
