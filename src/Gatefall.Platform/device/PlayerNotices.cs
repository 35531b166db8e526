namespace Gatefall.Platform;

/// <summary>
/// Short messages the game owes the player (a save that could not be used, a second copy on one save), shown as a
/// toast by the window host: each text once per run, one at a time for <see cref="ShowSeconds"/> of real time, in
/// the order they came. Texts pass through <see cref="Redaction"/>, so no path under the home folder or secret shows.
/// </summary>
/// <remarks>Main thread; one per runtime (<see cref="Current"/>, or <see cref="For"/> with a runtime at hand).</remarks>
public sealed class PlayerNotices
{
    public const double ShowSeconds = 6;

    private readonly List<string> _shown = new();
    private readonly Queue<string> _waiting = new();
    private string? _visible;
    private double _visibleSince;

    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static PlayerNotices Current => Runtime.CurrentState<PlayerNotices>("The player notices");

    public static PlayerNotices For(Runtime runtime) => runtime.State<PlayerNotices>();

    /// <summary>When the visible notice appeared, in seconds of real time.</summary>
    public double VisibleSince => _visibleSince;

    /// <summary>Every text told this run, in order.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>Queues <paramref name="text"/> unless it was told before in this run; true when it is new.</summary>
    public bool Tell(string text)
    {
        text = Redaction.Apply(text);
        if (_shown.Contains(text)) return false;
        _shown.Add(text);
        _waiting.Enqueue(text);
        Log.Warning("Told the player: " + text);
        return true;
    }

    /// <summary>The text to show at <paramref name="realTime"/> (seconds of real time), or null for none.</summary>
    public string? Visible(double realTime)
    {
        if (_visible is not null && realTime - _visibleSince >= ShowSeconds) _visible = null;
        if (_visible is null && _waiting.TryDequeue(out var next))
        {
            _visible = next;
            _visibleSince = realTime;
        }
        return _visible;
    }
}
