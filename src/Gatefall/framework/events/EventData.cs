namespace Gatefall.Framework;

/// <summary>Base of event payloads.</summary>
public class EventData
{
}
