using Gatefall.Platform;
using Gatefall.Framework;

namespace Gatefall.Analytics;

/// <summary>
/// The player's A/B group: drawn once per installation with equal chances and kept in the store.
/// Value 0 is group A, anything else group B.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ABTest
{
    private int m_value;
    private string? _key;

    private sealed class State
    {
        public Func<DateTime> WallClock = () => DateTime.Now;
    }

    /// <summary>Wall-clock source of the re-seed, per runtime; tests replace it.</summary>
    internal static Func<DateTime> WallClock
    {
        get => Runtime.CurrentState<State>("The A/B wall clock").WallClock;
        set => Runtime.CurrentState<State>("The A/B wall clock").WallClock = value;
    }

    public bool A => m_value == 0;
    public bool B => m_value != 0;

    /// <summary>The stored value (0 or 1 when this class wrote it).</summary>
    public int Value => m_value;

    /// <summary>
    /// Re-seeds the shared random generator with the millisecond part of the wall clock, draws the group
    /// for a first run, then loads the group stored under <paramref name="name"/> (the drawn one when none
    /// is stored) and writes it back.
    /// </summary>
    public void Init(string name)
    {
        GameRandom.Shared.InitState(WallClock().Millisecond);
        Init(name, GameRandom.Shared.Value);
    }

    /// <summary>As <see cref="Init(string)"/> with the draw given: below 0.5 is group A.</summary>
    internal void Init(string name, float draw)
    {
        _key = name;
        int drawnDefault = draw < 0.5f ? 0 : 1;
        // The drawn group is only the default: a group stored by an earlier run wins, and Init writes it back.
        var stored = new IntAttrValue(name, drawnDefault);
        stored.Init();
        m_value = stored.Value;
    }

    public override string ToString() => _key is null ? "ABTest (not initialised)" : $"{_key}={m_value}";
}
