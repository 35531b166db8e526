using Gatefall.Platform.Content;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;

namespace Gatefall.Gameplay;

/// <summary>What <see cref="LevelRun"/> plays: which level, with which pointer route, seed and time limit.</summary>
public sealed record LevelRunOptions
{
    /// <summary>Level number from 1 (beyond the table a row is drawn with the seed), played as if chosen in the
    /// level list; null plays the level the profile has reached, as the hall's play button does.</summary>
    public int? Level { get; init; } = 1;

    /// <summary>Pointer input in screen pixels (y up) of a <see cref="Width"/> x <see cref="Height"/> screen; null plays with no input.</summary>
    public InputScript? Route { get; init; }

    /// <summary>How many levels to play one after another, going on through the success screen's NEXT; 1 plays one.</summary>
    public int Levels { get; init; } = 1;

    /// <summary>The route of each level after the first, by level number; none plays them without input.</summary>
    public Func<int, InputScript?>? RouteFor { get; init; }

    public int Seed { get; init; }

    /// <summary>How far the seed moves the start balls (world units) and the route (pixels, and up to two frames).
    /// 0 plays the level exactly as authored.</summary>
    public float JitterBalls { get; init; } = 0.02f;
    public float JitterPixels { get; init; } = 4f;

    /// <summary>Simulated seconds before the run gives up as unfinished.</summary>
    public float MaxSeconds { get; init; } = 90f;

    /// <summary>Preference store; null with no <see cref="DataDir"/> uses a fresh memory store.</summary>
    public IPreferenceStore? Store { get; init; }

    /// <summary>Data folder of a SQLite store to play with (its profile is changed by the run).</summary>
    public string? DataDir { get; init; }

    /// <summary>JSON file of remote tuning values for the run; null leaves every value at its default.</summary>
    public string? RemoteConfigFile { get; init; }

    public ResourceStore? Resources { get; init; }

    /// <summary>The country whose ad rules apply (--country); null leaves it to the setting and the region.</summary>
    public string? Country { get; init; }

    /// <summary>The live ad networks (the value of --ad-networks, "a,f"); null: the setting or the shipped ones.</summary>
    public string? AdNetworks { get; init; }

    /// <summary>Called after every frame in which the level is live (the frames after the verdict included), to watch
    /// what the run does (chains, counts). It may read the scene; changing it changes the run.</summary>
    public Action<Level>? Observe { get; init; }

    /// <summary>The simulated ad networks' profile; null: healthy networks.</summary>
    public Platform.Ads.AdSimProfile? AdSim { get; init; }

    /// <summary>Reads the coins and owned skins on the run's runtime, at its start and its end; the last outcome then
    /// carries what the run earned. Null leaves the economy out (the run never names the economy itself).</summary>
    public Func<LevelRunEconomy>? Economy { get; init; }

    /// <summary>Paces the frames to the wall clock (60 a second) instead of running them as fast as they go.</summary>
    public bool RealTime { get; init; }

    /// <summary>Simulated seconds the run goes on after the verdict; null: <see cref="LevelRun.ResultSettleSeconds"/>.</summary>
    public float? SettleSeconds { get; init; }

    /// <summary>Physics solver threads for the run (1 steps on the run's own thread); null keeps the scene's setting.
    /// Runs played side by side take 1: the solver's worker pool is one per process, and worlds take turns on it.</summary>
    public int? PhysicsThreads { get; init; }

    /// <summary>Folds every physics step's bodies (position, orientation and velocity bits) into a hash that each
    /// outcome carries (<see cref="LevelRunResult.PhysicsHash"/>), to compare trajectories between builds or settings.</summary>
    public bool HashPhysics { get; init; }

    public int Width { get; init; } = Platform.Device.Screen.DefaultWidth;
    public int Height { get; init; } = Platform.Device.Screen.DefaultHeight;
}
