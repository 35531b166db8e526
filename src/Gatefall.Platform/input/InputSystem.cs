namespace Gatefall.Platform.Input;

/// <summary>
/// Takes the input snapshot at the start of every frame from an <see cref="IInputSource"/>, and
/// optionally hands every sample to a <see cref="InputRecorder"/>.
/// </summary>
/// <remarks>Main thread only. Runs first among the systems so the event system sees the new snapshot.</remarks>
public sealed class InputSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;

    public InputSystem(Runtime runtime, IInputSource source)
    {
        _runtime = runtime;
        Source = source;
        Input.Reset(runtime);
    }

    public int Order => -1000;

    public IInputSource Source { get; set; }

    public InputRecorder? Recorder { get; set; }

    public void BeginFrame()
    {
        int frame = _runtime.Time.FrameCount;
        var sample = Source.Read(frame);
        Recorder?.Add(frame, sample);
        Input.Apply(sample);
    }
}
