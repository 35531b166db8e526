using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Bridge;
using Gatefall.Platform.Device;

namespace Gatefall.Desktop.Host;

/// <summary>
/// The desktop's vibration motor: a haptics pulse nudges the whole view by a few pixels for a few tens of
/// milliseconds, the device's default vibration shakes it a little harder and longer. The game has already
/// applied the vibration switch before either reaches here.
/// </summary>
/// <remarks>
/// Main thread only. Subscribes on construction and unsubscribes on dispose. The host asks for
/// <see cref="Offset"/> once per drawn frame and draws the frame shifted by it; distances are in pixels of a
/// 960-pixel-high view and scale with the real height.
/// </remarks>
public sealed class HapticNudge : IDisposable
{
    /// <summary>A light pulse (a gate pass, a success, the draw pulse).</summary>
    public static readonly NudgeShape Light = new(Pixels: 3f, Seconds: 0.045f, Hertz: 22f);

    /// <summary>The default vibration (a failure).</summary>
    public static readonly NudgeShape Strong = new(Pixels: 8f, Seconds: 0.22f, Hertz: 28f);

    private readonly Func<double> _clock;
    private readonly Runtime _runtime;
    private NudgeShape _shape;
    private double _start = double.NegativeInfinity;

    public HapticNudge(Func<double> clock)
    {
        _clock = clock;
        _runtime = Runtime.RequireCurrent();
        Haptics.Pulsed += OnPulse;
        DeviceServices.Vibrated += OnVibrated;
    }

    private void OnPulse(HapticPulse pulse) => Begin(Light);

    private void OnVibrated() => Begin(Strong);

    /// <summary>Starts a nudge; a weaker one does not cut short a stronger one still running.</summary>
    public void Begin(NudgeShape shape)
    {
        double now = _clock();
        if (IsRunning(now) && _shape.Pixels > shape.Pixels) return;
        _shape = shape;
        _start = now;
    }

    public bool IsRunning(double now) => now - _start < _shape.Seconds;

    /// <summary>The shift of the view now, for a view <paramref name="viewHeight"/> pixels high; zero when still.</summary>
    public Vector2 Offset(float viewHeight)
    {
        double t = _clock() - _start;
        if (t < 0 || t >= _shape.Seconds) return Vector2.Zero;
        float k = Math.Max(0.5f, viewHeight / 960f);
        float fade = 1f - (float)(t / _shape.Seconds);
        float a = _shape.Pixels * k * fade * fade;
        float phase = (float)(t * _shape.Hertz * 2 * Math.PI);
        // Mostly sideways with a little vertical wobble, like a phone buzzing in the hand.
        return new Vector2(MathF.Sin(phase) * a, MathF.Sin(phase * 1.7f + 1f) * a * 0.35f);
    }

    /// <summary>World units the game camera shows from the bottom to the top of the view (13 units away at a
    /// 50 degree field of view): turns the pixel shift into a shift of the camera.</summary>
    public const float GameViewHeight = 12.1f;

    /// <summary>The shift as a camera move in the plane of the view, for a camera that shows
    /// <paramref name="unitsPerViewHeight"/> world units top to bottom; the same share of the view at any window size.</summary>
    public Vector3 WorldOffset(float unitsPerViewHeight)
    {
        var px = Offset(960f);
        return new Vector3(px.X, px.Y, 0) * (unitsPerViewHeight / 960f);
    }

    public void Dispose() => _runtime.RunAsCurrent(() =>
    {
        Haptics.Pulsed -= OnPulse;
        DeviceServices.Vibrated -= OnVibrated;
    });
}

/// <summary>How far (pixels at 960 high), how long and how fast a nudge shakes.</summary>
public readonly record struct NudgeShape(float Pixels, float Seconds, float Hertz);
