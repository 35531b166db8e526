using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;

namespace Gatefall.Platform.Tests.Support;

/// <summary>A runtime with the ad simulator on a profile, a manual clock moving 1/16 s per frame and a pointer and
/// keyboard the test sets before each frame.</summary>
public sealed class AdSimRig : IDisposable
{
    public const float Dt = 1f / 16f;

    private readonly PointerSource _input = new();

    public AdSimRig(string? profileJson = null, int? seed = null)
    {
        Runtime = new Runtime(Clock) { RethrowHookExceptions = true };
        Runtime.MakeCurrent();
        Runtime.AddSystem(new InputSystem(Runtime, _input));
        Screen.SetSize(540, 960);
        Sim = AdSimulator.Install(Runtime, profileJson is null ? AdSimProfile.Default : AdSimProfile.Parse(profileJson), seed);
    }

    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; }
    public AdSimulator Sim { get; }
    public int Frame => Runtime.Time.FrameCount;

    /// <summary>The events heard, each with the frame it came in.</summary>
    public List<(string What, int Frame)> Heard { get; } = new();

    public Action<T> Hear<T>(string what) => v => Heard.Add((what + ":" + v, Frame));
    public Action Hear(string what) => () => Heard.Add((what, Frame));

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(Dt);
            Runtime.Frame();
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Dt - 1e-9));

    /// <summary>Holds or releases the primary button at <paramref name="at"/> (window pixels, y up) from the next frame.</summary>
    public void Pointer(Vector2 at, bool held) => _input.Sample = _input.Sample with { Position = at, ButtonsHeld = held ? 1 : 0 };

    public void Key(KeyCode key, bool held) =>
        _input.Sample = _input.Sample with { KeysHeld = held ? new HashSet<KeyCode> { key } : InputSample.NoKeys };

    /// <summary>Presses and releases the primary button at <paramref name="at"/> over two frames.</summary>
    public void Tap(Vector2 at)
    {
        Pointer(at, true);
        Frames(1);
        Pointer(at, false);
        Frames(1);
    }

    public void Dispose() => Runtime.Dispose();

    private sealed class PointerSource : IInputSource
    {
        public InputSample Sample = new(Vector2.Zero, 0, Vector2.Zero, InputSample.NoKeys);
        public InputSample Read(int frame) => Sample;
    }
}
