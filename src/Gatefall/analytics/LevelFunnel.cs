namespace Gatefall.Analytics;

/// <summary>The progression funnel of one level, counted from the journal.</summary>
/// <param name="Level">The level number, from 1.</param>
/// <param name="Starts">Attempts started ("game:level" Start).</param>
/// <param name="FirstStarts">Players who reached the level ("game:people" Start, once per level).</param>
/// <param name="Completes">Attempts passed ("game:level" Complete).</param>
/// <param name="Fails">Attempts failed ("game:times" Fail).</param>
/// <param name="FirstFails">Players who failed the level at least once ("game:people" Fail).</param>
/// <param name="Resets">Attempts restarted with the reset button ("continuePage:replay").</param>
public sealed record LevelFunnel(int Level, int Starts, int FirstStarts, int Completes, int Fails, int FirstFails, int Resets)
{
    /// <summary>Share of started attempts that were passed.</summary>
    public double CompletionRate => Starts == 0 ? 0 : (double)Completes / Starts;

    /// <summary>Share of started attempts that ended in failure.</summary>
    public double FailRate => Starts == 0 ? 0 : (double)Fails / Starts;
}
