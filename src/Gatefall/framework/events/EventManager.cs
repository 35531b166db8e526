namespace Gatefall.Framework;

/// <summary>
/// The registry of named-event listeners, keyed by <see cref="EventName"/>. Reached through
/// <see cref="Game.EventManager"/>; nothing registers or raises events through it yet.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class EventManager
{
    /// <summary>Listeners by event name; created empty when the class is first used.</summary>
    public static readonly Dictionary<string, List<EventListener>> listeners = new(StringComparer.Ordinal);

    private EventManager() { }
}
