using Gatefall.Desktop.Kill;
using static Gatefall.Desktop.Kill.KillHarness;

namespace Gatefall.Tests.Robustness;

/// <summary>The kill harness's short form: the real game killed with SIGKILL during play and during coin-shop draws,
/// and the check that tells a whole draw from a torn one.</summary>
public sealed class KillHarnessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-killh-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Kills_during_play_and_draws_lose_and_tear_nothing()
    {
        // Seed 3 starts with three draws, then three rounds of play.
        var rounds = new KillHarness(_dir, seed: 3, TextWriter.Null).Run(6);

        Assert.All(rounds, r => Assert.True(r.Faults.Count == 0, $"round {r.Round} {r.Kind}: {string.Join("; ", r.Faults)}"));
        Assert.Equal(["buy", "buy", "buy", "play", "play", "play"], rounds.Select(r => r.Kind));
    }

    public static TheoryData<string, EconomyState, bool> Draws => new()
    {
        { "no draw", new(500, 2, [1, 4]), false },
        { "a whole draw", new(400, 3, [1, 4, 7]), false },
        { "paid, counted, no skin", new(400, 3, [1, 4]), true },
        { "skin without payment", new(500, 2, [1, 4, 7]), true },
        { "paid only", new(400, 2, [1, 4]), true },
        { "two skins for one draw", new(400, 3, [1, 4, 7, 8]), true },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_is_whole_or_absent_never_torn(string name, EconomyState after, bool torn)
    {
        var before = new EconomyState(500, 2, [1, 4]);
        Assert.True(torn == (DrawFault(before, after, out _) is not null), name);
    }
}
