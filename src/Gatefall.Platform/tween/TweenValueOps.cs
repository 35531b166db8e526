/*
 * Supplies the arithmetic that ValueTween reaches through its TOps type argument, without an
 * instance: Add once at the start for a relative end, Lerp at each step with the eased fraction.
 */
using System.Numerics;

namespace Gatefall.Platform.Tweening;

/// <summary>Interpolation for one tweened value type (unclamped, so back and elastic curves overshoot).</summary>
internal interface ITweenValueOps<T>
{
    /// <summary>
    /// With a = 10 and b = 20, t = 1.1 gives 21.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary>
    /// Here b is the offset: start 3 and offset 2 make the end 5.
    /// </summary>
    static abstract T Add(T a, T b);
}

internal struct FloatOps : ITweenValueOps<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
}

internal struct Vector2Ops : ITweenValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal struct Vector3Ops : ITweenValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal struct ColorOps : ITweenValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    /// <summary>
    /// Alpha is summed as well, so a relative colour tween that should keep its alpha needs an
    /// offset alpha of 0.
    /// </summary>
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
