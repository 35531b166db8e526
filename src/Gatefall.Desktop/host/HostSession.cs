using System.Numerics;
using Gatefall.Desktop.Render;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Audio;
using Gatefall.Platform.Input;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;

namespace Gatefall.Desktop.Host;

/// <summary>
/// Everything a host wires around a runtime, the same for the window and headless: the data folder
/// with its store and log, analytics writing the journal, the audio system, the input source (and a
/// recorder), the UI event system, and the first scene (the game through <see cref="GameBoot"/>, or the demo).
/// Disposing ends the run: the recording is saved, analytics flushed and closed, the store closed.
/// </summary>
/// <remarks>Main thread only; one session per runtime. Create it after the runtime; disposing the session disposes the runtime too.</remarks>
public sealed class HostSession : IDisposable
{
    private readonly Runtime _runtime;
    private readonly HostSettings _settings;
    private readonly PauseTracker _pause = new();
    private GameBoot? _boot;
    private StorageStartup? _storage;
    private string? _throwaway;
    private bool _disposed;

    private HostSession(Runtime runtime, HostSettings settings)
    {
        _runtime = runtime;
        _settings = settings;
    }

    /// <summary>The resolved data folder of this run.</summary>
    public string DataFolder { get; private set; } = "";

    public InputSystem Input { get; private set; } = null!;

    /// <summary>Collects the session's input when --record was given.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>True while the application is paused (the window minimised).</summary>
    public bool Paused => _pause.Paused;

    /// <summary>
    /// A world-space shift of the camera for this frame (a view nudge such as the haptic shake), applied by the
    /// window host when it draws; zero leaves the camera where the scene put it. Set it every frame from the
    /// frame loop (a behaviour's late update, or the host's per-frame hook); the host never resets it.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>Wires <paramref name="runtime"/> and opens the first scene.</summary>
    /// <param name="runtime">The runtime the session drives and, once disposed, disposes; it is made current.</param>
    /// <param name="settings">The run's options from the command line.</param>
    /// <param name="deviceInput">The real mouse and keyboard (window), or null (headless: no input unless scripted).</param>
    /// <param name="audio">The audio backend; the session's runtime owns it from here on.</param>
    /// <returns>Null (with a message on stderr, everything undone) when the scene cannot be opened.</returns>
    public static HostSession? Start(Runtime runtime, HostSettings settings, IInputSource? deviceInput, IAudioBackend audio)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        var session = new HostSession(runtime, settings);
        try
        {
            if (session.Open(deviceInput, audio)) return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
        session.Dispose();
        return null;
    }

    private bool Open(IInputSource? deviceInput, IAudioBackend audio)
    {
        _runtime.MakeCurrent();
        DataFolder = Platform.Storage.DataFolder.Configure(ResolveDataDir());
        // Analytics first: the game's first frame already reports its start.
        AnalyticsSetup.Install(DataFolder, AnalyticsSetup.ResolveRemoteConfigFile(_settings.RemoteConfig));
        var liveOps = LiveOpsAddress.Resolve(_settings.LiveOps, LiveOpsSetting(), Environment.GetEnvironmentVariable);
        RemoteConfigSetup.Install(liveOps, DataFolder, _settings.RemoteConfigTimeout);
        // Attribution, the social SDK and the analytics sender share the server and this installation's id.
        Platform.LiveOps.LiveOpsSetup.Install(liveOps, DataFolder, GameInfo.SocialAppId, AnalyticsSetup.Journal);
        AudioSystem.Install(_runtime, audio);
        // The ad networks are simulated; the adapters the game makes talk to this one.
        Platform.Ads.AdSimulator.Install(_runtime, _settings.AdSim ?? Platform.Ads.AdSimProfile.Default);
        IInputSource source = _settings.Input is { } script ? new ScriptedInputSource(script) : deviceInput ?? new ScriptedInputSource();

        bool opened;
        if (SceneOpener.IsDemo(_settings.Scene))
        {
            _storage = StorageStartup.Start(DataFolder);
            Input = _runtime.AddSystem(new InputSystem(_runtime, source));
            _runtime.AddSystem(new EventSystem(_runtime));
            DemoScene.Build(_runtime);
            opened = true;
        }
        else
        {
            // A level asked for is to be seen in play: skip the splash and open the game scene directly.
            var scene = _settings.Scene ?? (_settings.Level is null ? GameBoot.FirstScene : GameBoot.GameScene);
            _boot = GameBoot.Start(_runtime, new GameBootOptions { DataDir = DataFolder, Input = source, Level = _settings.Level, Scene = scene, Country = _settings.Country, AdNetworks = _settings.AdNetworks });
            Input = _boot.Input;
            opened = _boot.Scene is not null;
            if (!opened) Console.Error.WriteLine($"Scene '{scene}' could not be opened (try --scene {DemoScene.Name}).");
        }
        if (opened && _settings.RecordPath is not null) Input.Recorder = Recorder = new InputRecorder();
        return opened;
    }

    /// <summary>The LiveOpsServer setting of the save file, read before the game opens the store (the service must be
    /// in place before the first scene asks for it); none when there is no save file yet.</summary>
    private string? LiveOpsSetting()
    {
        var path = Path.Combine(DataFolder, Platform.Storage.DataFolder.PreferencesFileName);
        if (!File.Exists(path)) return null;
        // A copy: the game's own open, later, is what sets a damaged file aside and tells the player.
        using var store = Platform.Storage.SqlitePreferenceStore.OpenCopyInMemory(path);
        var value = store.GetString(LiveOpsAddress.SettingKey, "");
        return value.Length == 0 ? null : value;
    }

    private string? ResolveDataDir()
    {
        if (_settings.DataDir is not null) return _settings.DataDir;
        if (!_settings.ThrowawayData || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Platform.Storage.DataFolder.EnvironmentVariable)))
            return null;
        _throwaway = Directory.CreateTempSubdirectory("gatefall-run-").FullName;
        return _throwaway;
    }

    /// <summary>Call once per frame before <see cref="Runtime.Frame()"/> with the window's minimised state:
    /// a change reaches the game's paused hook, and pausing commits the analytics queue (the process may not come back).</summary>
    public void UpdatePaused(bool minimised)
    {
        if (_pause.Update(_runtime, minimised) && minimised) AnalyticsSdk.Shared.Flush();
    }

    /// <summary>Ends the run like <see cref="Dispose"/> and tells whether the recording (when asked for) was written.</summary>
    /// <returns>False when the recording could not be written (the message is on stderr).</returns>
    public bool Finish()
    {
        bool ok = SaveRecording();
        Dispose();
        return ok;
    }

    private bool SaveRecording()
    {
        if (Recorder is null || _settings.RecordPath is not { } path) return true;
        var script = Recorder.Script;
        Recorder = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            script.Save(path);
            Console.WriteLine($"Recorded {script.Events.Count} input events at {Platform.Device.Screen.Width}x{Platform.Device.Screen.Height} to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write the recording to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        // A run that ends by an error still keeps what was recorded up to it.
        SaveRecording();
        _disposed = true;
        if (Input is { } input) input.Recorder = null;
        // The scene goes first, while the store and the journal are open: what its objects save or report
        // as they are destroyed must not land in a store that is already closed. Disposing the runtime twice is harmless.
        _runtime.Dispose();
        _runtime.RunAsCurrent(Platform.LiveOps.LiveOpsSetup.Shutdown);
        _runtime.RunAsCurrent(RemoteConfigSetup.Shutdown);
        _runtime.RunAsCurrent(AnalyticsSetup.Shutdown);
        _boot?.Dispose();
        _storage?.Dispose();
        if (_throwaway is not null)
        {
            try { Directory.Delete(_throwaway, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove the temporary data folder {_throwaway}: {e.Message}"); }
        }
    }
}
