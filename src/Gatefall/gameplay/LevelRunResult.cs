using System.Globalization;
using System.Text;

namespace Gatefall.Gameplay;

/// <summary>The outcome of one headless level run.</summary>
/// <param name="Level">The level number played, from 1.</param>
/// <param name="Row">The level-table row that loaded; -1 when nothing loaded.</param>
/// <param name="Verdict">"success", "fail" or "unfinished".</param>
/// <param name="Bucket">Balls the bucket counted.</param>
/// <param name="Need">The level's requirement.</param>
/// <param name="Stars">Stars earned, 0 to 3.</param>
/// <param name="PeakBalls">Most balls in play at once.</param>
/// <param name="SimSeconds">Game time played until the verdict (or the time limit).</param>
/// <param name="WallMs">Wall-clock milliseconds the run took.</param>
public sealed record LevelRunResult(int Level, int Row, string Verdict, int Bucket, int Need, int Stars, int PeakBalls, double SimSeconds, long WallMs)
{
    public const string Success = "success", Fail = "fail", Unfinished = "unfinished";

    /// <summary>Game seconds from the level's first frame in play to its verdict (or the time limit): <see cref="SimSeconds"/>
    /// without the level's loading.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>Wall-clock milliseconds those <see cref="PlaySeconds"/> took: the run's speed without start-up and loading.</summary>
    public long PlayWallMs { get; init; }

    /// <summary>Processor milliseconds the whole process spent during those <see cref="PlayWallMs"/>, on every thread (the
    /// compiler's background threads and the physics workers included). A figure for a run alone in its process, where it
    /// shows the work the play took apart from the waits a loaded machine adds; runs side by side count each other's.</summary>
    public long PlayCpuMs { get; init; }

    /// <summary>Of those <see cref="PlayWallMs"/>, the milliseconds the physics steps took (trigger hooks included); the
    /// rest is the frame's game logic, the interface and the runtime's own work (the compiler's included).</summary>
    public double PlayPhysicsMs { get; init; }

    /// <summary>What the simulated ad networks did in the run, per network and format; none leaves "ads" out of the line.</summary>
    public IReadOnlyList<(string Network, Platform.Ads.AdSimFormat Format, Platform.Ads.AdSimCounts Counts)>? Ads { get; init; }

    /// <summary>What the whole run earned, on the last outcome of a run that read its economy; none leaves "economy" out.</summary>
    public LevelRunEarnings? Earned { get; init; }

    /// <summary>With <see cref="LevelRunOptions.HashPhysics"/>: the run's physics hash from its first step to this
    /// outcome's last frame, and how many steps it covers; not part of the JSON line.</summary>
    public (ulong Hash, long Steps)? PhysicsHash { get; init; }

    /// <summary>One JSON line: {"level":N,"row":R,"verdict":"...","bucket":B,"need":Q,"stars":S,"peakBalls":P,"simSeconds":X,"wallMs":W}, then "ads" with each simulated network's
    /// formats ({"admob":{"banner":{"requests":1,"fills":1,"failures":0,"shows":1,"failedShows":0}}}) when any was asked for,
    /// then "economy" ({"coinsEarned":5000,"coins":5000,"skinsGained":["Lime"]}) when the run read it.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"level\":").Append(Level.ToString(c))
          .Append(",\"row\":").Append(Row.ToString(c))
          .Append(",\"verdict\":\"").Append(Verdict).Append('"')
          .Append(",\"bucket\":").Append(Bucket.ToString(c))
          .Append(",\"need\":").Append(Need.ToString(c))
          .Append(",\"stars\":").Append(Stars.ToString(c))
          .Append(",\"peakBalls\":").Append(PeakBalls.ToString(c))
          .Append(",\"simSeconds\":").Append(Math.Round(SimSeconds, 2).ToString(c))
          .Append(",\"wallMs\":").Append(WallMs.ToString(c));
        if (Ads is { Count: > 0 } ads)
        {
            sb.Append(",\"ads\":{");
            foreach (var (network, group) in ads.GroupBy(a => a.Network).Select(g => (g.Key, g)))
            {
                if (sb[^1] != '{') sb.Append(',');
                sb.Append('"').Append(network).Append("\":{");
                bool first = true;
                foreach (var (_, format, n) in group)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append('"').Append(format.ToString().ToLowerInvariant()).Append("\":{\"requests\":").Append(n.Requests.ToString(c))
                      .Append(",\"fills\":").Append(n.Fills.ToString(c)).Append(",\"failures\":").Append(n.Failures.ToString(c))
                      .Append(",\"shows\":").Append(n.Shows.ToString(c)).Append(",\"failedShows\":").Append(n.ShowFailures.ToString(c)).Append('}');
                }
                sb.Append('}');
            }
            sb.Append('}');
        }
        if (Earned is { } e)
        {
            sb.Append(",\"economy\":{\"coinsEarned\":").Append(e.CoinsEarned.ToString(c))
              .Append(",\"coins\":").Append(e.Coins.ToString(c)).Append(",\"skinsGained\":[");
            for (int i = 0; i < e.SkinsGained.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(System.Text.Json.JsonSerializer.Serialize(e.SkinsGained[i]));
            }
            sb.Append("]}");
        }
        sb.Append('}');
        return sb.ToString();
    }
}
