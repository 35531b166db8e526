namespace Gatefall.Desktop.Soak;

/// <summary>What a soak plays: how many attempts, from which seed, on which data folder.</summary>
public sealed record SoakOptions
{
    public int Attempts { get; init; } = 10_000;
    public int Seed { get; init; } = 1;

    /// <summary>The data folder the attempts save into (store, journal, logs); it keeps growing through the soak.</summary>
    public required string DataDir { get; init; }

    /// <summary>Simulated seconds one attempt may take before it counts as unfinished.</summary>
    public float MaxSeconds { get; init; } = 40f;

    /// <summary>How often (in attempts) memory and file sizes are measured and reported.</summary>
    public int ReportEvery { get; init; } = 1000;

    /// <summary>Every this many attempts, a coin-shop draw is bought through the shop screen (alternating pages), and the
    /// coins paid, the draw counted and the skin won are checked to go together. 0: no draws.</summary>
    public int DrawEvery { get; init; } = 20;

    /// <summary>After each attempt, write the store's whole contents as one line (the kill harness compares them
    /// with what it finds after a kill).</summary>
    public bool EchoSaves { get; init; }
}
