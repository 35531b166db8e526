namespace Gatefall.Framework;

/// <summary>Answers "StartGameVersus"; nothing happens when it runs.</summary>
[GEvent(EventName.StartGameVersus)]
public sealed class StartGameVersusEvent : AEvent
{
    public override void Run() { }
}
