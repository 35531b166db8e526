namespace Gatefall.Framework;

/// <summary>A listener of named events.</summary>
public class EventListener
{
}
