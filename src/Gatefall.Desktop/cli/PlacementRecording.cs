using System.Text.Json;
using Gatefall.Gameplay;
using Gatefall.Platform.Content;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// The authoring side of `play --record-placement`: puts a <see cref="PhysicPlacement"/> on an object of the
/// level being played, so its children's places are recorded every frame, and writes the last record as a
/// placement data file (the form "Placement/" data assets load from).
/// </summary>
/// <remarks>Main thread (the run's frame loop calls <see cref="Observe"/>). Only this development option adds the
/// recorder; a played game never carries one.</remarks>
public sealed class PlacementRecording(string objectPath)
{
    private static readonly JsonSerializerOptions WriteOptions = new(ContentJson.Options) { WriteIndented = true };

    private readonly PhysicPlacementData _data = new();
    private PhysicPlacement? _recorder;

    public string ObjectPath { get; } = objectPath;

    /// <summary>Attaches the recorder to the live level's object once (again after a reload of the level).</summary>
    public void Observe(Level level)
    {
        if (_recorder is { IsLive: true } && _recorder.GameObject.GetComponentInParent<Level>() == level) return;
        var target = level.Transform.Find(ObjectPath);
        if (target is null) return;
        _recorder = target.GameObject.AddComponent<PhysicPlacement>();
        _recorder.Data = _data;
    }

    /// <summary>Writes the last recorded arrangement; false, with the reason, when nothing was recorded.</summary>
    public bool TryWrite(string file, out string error)
    {
        error = "";
        if (_recorder is null)
        {
            error = $"--record-placement: the level has no object '{ObjectPath}'; nothing was recorded.";
            return false;
        }
        File.WriteAllText(file, JsonSerializer.Serialize(_data, WriteOptions) + Environment.NewLine);
        return true;
    }
}
