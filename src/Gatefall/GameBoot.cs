using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Gatefall.Platform.Audio.Synth;
using Gatefall.Platform.Content;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;

namespace Gatefall;

/// <summary>
/// The one place that prepares a runtime for the game, headless or windowed: the preference store,
/// the resource folder, the input source, the game's resource loaders, the seed, and the first scene.
/// Dispose it when the run ends: it closes the store it opened and ends the resource scope.
/// </summary>
/// <remarks>
/// Main thread only; one boot per runtime. The host creates the runtime (and its clock) and keeps
/// calling <see cref="Runtime.Frame()"/>; the boot only installs things and opens the scene. What it installs
/// belongs to that runtime (the store, the service locator, the seed), so runs on other runtimes never see it;
/// the resource scope is the booting thread's.
/// </remarks>
public sealed partial class GameBoot : IDisposable
{
    /// <summary>The scene the application opens: the splash, which then loads <see cref="GameScene"/>.</summary>
    public const string FirstScene = "Launch";

    /// <summary>The game scene; tests and tools that boot straight into play open it directly.</summary>
    public const string GameScene = "Main";

    private readonly IPreferenceStore? _previousStore;
    private readonly StorageStartup? _storage;
    private readonly IDisposable? _resourceScope;
    private bool _disposed;

    private GameBoot(Runtime runtime, GameBootOptions options)
    {
        Runtime = runtime;
        runtime.MakeCurrent();
        if (options.Store is { } store) _previousStore = Preferences.Use(store);
        else _storage = StorageStartup.Start(options.DataDir);
        // The profile and managers are built on first read from whichever store is installed now.
        Game.Reset();
        if (options.Resources is { } resources) _resourceScope = Resources.Use(resources);
        PrepareResources(Resources.Store);
        Input = runtime.GetSystem<InputSystem>() ?? runtime.AddSystem(new InputSystem(runtime, options.Input ?? new ScriptedInputSource()));
        if (options.Input is { } source) Input.Source = source;
        if (runtime.GetSystem<EventSystem>() is null) runtime.AddSystem(new EventSystem(runtime));
        GamePlay.StartLevel = options.Level;
        Advertising.AdsRemoteConfig.CountryOption = options.Country;
        Advertising.AdNetworkSelection.Option = options.AdNetworks;
        Advertising.AdMob.Register();
        Advertising.FBAd.Register();
        Advertising.UnityAd.Register();
        if (options.Seed is { } seed)
        {
            GamePlay.SeedMillis = () => seed;
            GameRandom.Shared.InitState(seed);
            // The reward pop-ups and the coin shop pick with a generator of their own, seeded from the wall clock otherwise.
            RandomTools.Seed(seed);
        }
    }

    public Runtime Runtime { get; }

    public InputSystem Input { get; }

    /// <summary>The scene that was opened, or null when it could not be.</summary>
    public string? Scene { get; private set; }

    /// <summary>Prepares <paramref name="runtime"/> and opens the first scene at once (its objects wake now;
    /// their first frame runs in the next <see cref="Runtime.Frame()"/>).</summary>
    public static GameBoot Start(Runtime runtime, GameBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new GameBootOptions();
        var boot = new GameBoot(runtime, options);
        try { runtime.LoadSceneNow(options.Scene); }
        catch
        {
            // The caller never sees this boot, so it must not leave its resource scope on the thread.
            boot.Dispose();
            throw;
        }
        boot.Scene = runtime.ActiveScene == options.Scene ? options.Scene : null;
        if (boot.Scene is null) Log.Error($"GameBoot: scene '{options.Scene}' could not be opened.");
        return boot;
    }

    /// <summary>Makes <paramref name="store"/> able to load the game's scenes: the game's asset loaders, its
    /// synthesized sounds and its expanded levels. Safe to call more than once.</summary>
    public static void PrepareResources(ResourceStore store)
    {
        RegisterLoaders();
        SynthClipProvider.AddTo(store);
        Gatefall.Gameplay.Levels.LevelTemplateProvider.AddTo(store);
    }

    /// <summary>Registers the loaders of the game's asset kinds that the platform leaves to the game
    /// (sound clips). Safe to call more than once.</summary>
    public static void RegisterLoaders()
    {
        if (!ResourceLoaders.Has(typeof(AudioClip)))
            ResourceLoaders.Register<AudioClip>(AudioClipLoader.Extensions, file =>
            {
                var name = file.Path[(file.Path.LastIndexOf('/') + 1)..];
                var bytes = file.ReadAllBytes();
                return file.FileName.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
                    ? AudioClip.FromOggBytes(name, bytes)
                    : AudioClip.FromWavBytes(name, bytes);
            });
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _resourceScope?.Dispose();
        // The runtime may be disposed (and no longer current) already: its state is still reachable this way.
        Runtime.RunAsCurrent(() =>
        {
            Game.Reset();
            if (_storage is not null) _storage.Dispose();
            else if (_previousStore is not null) Preferences.Use(_previousStore);
        });
    }
}
