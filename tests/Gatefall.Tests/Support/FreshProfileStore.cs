using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>
/// Gives a test an empty preference store (recording every write) and a fresh service locator on the
/// current runtime: the test's own, when its fields made one before this constructor runs, or else one made
/// here (and disposed with the test).
/// </summary>
public class FreshProfileStore : IDisposable
{
    private readonly Runtime? _own;

    protected RecordingPreferenceStore Store { get; } = new();

    protected FreshProfileStore()
    {
        if (Runtime.Current is null) _own = new Runtime(new ManualClock()) { RethrowHookExceptions = true };
        Preferences.Store = Store;
        Game.Reset();
    }

    public virtual void Dispose()
    {
        _own?.Dispose();
        GC.SuppressFinalize(this);
    }
}
