namespace Gatefall.Desktop.Kill;

/// <summary>What one round of the kill harness did and found.</summary>
/// <param name="Round">The round's number, from 1.</param>
/// <param name="Kind">"play" (levels, store writes, journal flushes) or "buy" (a coin-shop draw).</param>
/// <param name="KilledAfterMs">How long the child ran before SIGKILL.</param>
/// <param name="ExitedBeforeKill">The child had ended on its own before its moment came (nothing to kill).</param>
/// <param name="Faults">What the checks after the kill found wrong; empty for a clean round.</param>
/// <param name="Detail">Where the kill landed, as far as the store tells.</param>
public sealed record KillRound(int Round, string Kind, int KilledAfterMs, bool ExitedBeforeKill, IReadOnlyList<string> Faults, string Detail);
