namespace Gatefall.Framework;

/// <summary>Answers "StartGameSolo"; nothing happens when it runs.</summary>
[GEvent(EventName.StartGameSolo)]
public sealed class StartGameSoloEvent : AEvent
{
    public override void Run() { }
}
