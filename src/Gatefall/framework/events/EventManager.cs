namespace Gatefall.Framework;

/// <summary>
/// The registry of named-event listeners, keyed by <see cref="EventName"/>. Reached through
/// <see cref="Game.EventManager"/>; nothing registers or raises events through it yet.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class EventManager
{
    private sealed class State
    {
        public readonly Dictionary<string, List<EventListener>> Listeners = new(StringComparer.Ordinal);
    }

    /// <summary>Listeners by event name of the current runtime; created empty on first use.</summary>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static Dictionary<string, List<EventListener>> listeners => Platform.Runtime.CurrentState<State>("The event listeners").Listeners;

    private EventManager() { }
}
