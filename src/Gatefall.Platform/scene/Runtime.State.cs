namespace Gatefall.Platform;

public sealed partial class Runtime
{
    private object?[] _state = new object?[16];

    /// <summary>The log sinks added while this runtime was current (see <see cref="Log"/>); guarded by the log's lock.</summary>
    internal List<ILogSink>? LogSinks { get; set; }

    /// <summary>
    /// This runtime's own instance of the state holder <typeparamref name="T"/>, made on first use. The static
    /// facades of the platform and the game (the preference store, the screen size, the service locator, the
    /// single-instance services) keep their state here, so two runtimes never share it and tests run side by side.
    /// </summary>
    /// <remarks>Main thread only, like the rest of the runtime.</remarks>
    public T State<T>() where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        if (slot >= _state.Length) Array.Resize(ref _state, Math.Max(slot + 1, _state.Length * 2));
        return (T)(_state[slot] ??= new T());
    }

    /// <summary>Forgets this runtime's <typeparamref name="T"/>; the next <see cref="State{T}"/> makes a fresh one.</summary>
    public void ResetState<T>() where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        if (slot < _state.Length) _state[slot] = null;
    }

    /// <summary>
    /// The current runtime's <typeparamref name="T"/>, for a static facade. <paramref name="facade"/> names the
    /// facade in the error.
    /// </summary>
    /// <exception cref="InvalidOperationException">No runtime is current on this thread.</exception>
    public static T CurrentState<T>(string facade) where T : class, new() =>
        (_current ?? throw NoRuntime(facade)).State<T>();

    /// <summary>The current runtime's <typeparamref name="T"/>, or null when no runtime is current (a facade whose
    /// answer with no runtime is plainly "none", such as a single-instance service's live instance).</summary>
    public static T? CurrentStateOrNull<T>() where T : class, new() => _current?.State<T>();

    internal static InvalidOperationException NoRuntime(string facade) =>
        new($"{facade}: its state lives on a runtime, and no runtime is current on this thread. Create a Runtime (or call MakeCurrent on one) first; another thread hands work to the main thread through Runtime.MainThread.");

    private static class StateSlots
    {
        private static int _next = -1;
        public static int Next() => Interlocked.Increment(ref _next);
    }

    private static class StateSlot<T>
    {
        public static readonly int Index = StateSlots.Next();
    }
}
