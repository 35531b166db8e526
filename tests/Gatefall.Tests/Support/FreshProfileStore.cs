using Gatefall.Framework;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>
/// Gives a test an empty preference store (recording every write) and a service locator as at process
/// start; puts the previous store back afterwards.
/// </summary>
public class FreshProfileStore : IDisposable
{
    private readonly IPreferenceStore _previous;

    protected RecordingPreferenceStore Store { get; } = new();

    protected FreshProfileStore()
    {
        _previous = Preferences.Store;
        Preferences.Store = Store;
        Game.Reset();
    }

    public virtual void Dispose()
    {
        Game.Reset();
        Preferences.Store = _previous;
        GC.SuppressFinalize(this);
    }
}
