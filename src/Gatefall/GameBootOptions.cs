using Gatefall.Platform.Content;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;

namespace Gatefall;

/// <summary>How <see cref="GameBoot"/> prepares a runtime.</summary>
public sealed record GameBootOptions
{
    /// <summary>The preference store to use (tests: a memory store). Null opens the SQLite store in the
    /// data folder, with the log file beside it.</summary>
    public IPreferenceStore? Store { get; init; }

    /// <summary>The data folder for the SQLite store (the value of --data-dir); null takes the default.</summary>
    public string? DataDir { get; init; }

    /// <summary>The resource store for this thread; null keeps the process default ("Resources" next to the executable).</summary>
    public ResourceStore? Resources { get; init; }

    /// <summary>Where pointer and keys come from; null gives an empty scripted source (no input).</summary>
    public IInputSource? Input { get; init; }

    /// <summary>Seeds the random generator with this instead of the wall-clock milliseconds, so a run repeats.</summary>
    public int? Seed { get; init; }

    /// <summary>Opens play at this level instead of the level reached, as if it had been chosen in the level list:
    /// the profile's "LevelNum" is left alone, a pass moves it on only when this is the level reached, and a level
    /// beyond it never moves it. Null opens the level reached.</summary>
    public int? Level { get; init; }

    /// <summary>The country whose ad rules apply (the value of --country), over the "AdCountry" setting and the
    /// device's region; null leaves the choice to them.</summary>
    public string? Country { get; init; }

    /// <summary>The ad networks made live (the value of --ad-networks, such as "a,f"), over the "AdNetworks" setting;
    /// null leaves the choice to the setting, and without one only the first network is live.</summary>
    public string? AdNetworks { get; init; }

    /// <summary>The first scene to open; the game scene unless asked otherwise (the window host opens the splash).</summary>
    public string Scene { get; init; } = GameBoot.GameScene;
}
