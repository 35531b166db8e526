using System.Numerics;

namespace Gatefall.Platform;

/// <summary>Degrees-based Euler angles, applied about z first, then x, then y.</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad));

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in [0, 360) that rebuild <paramref name="q"/> with <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var cx = Vector3.Transform(Vector3.UnitX, q);
        var cy = Vector3.Transform(Vector3.UnitY, q);
        var cz = Vector3.Transform(Vector3.UnitZ, q);
        float sinX = Math.Clamp(-cz.Y, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(cz.X, cz.Z);
            z = MathF.Atan2(cx.Y, cy.Y);
        }
        else
        {
            y = MathF.Atan2(-cx.Z, cx.X);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Deg), Wrap360(y * Deg), Wrap360(z * Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    /// <summary>Wraps an angle in degrees to (-180, 180].</summary>
    /// <remarks>Small angles either side of 0 keep their size: <see cref="Wrap360"/> rounds the last
    /// half-thousandth of a degree below 360 up to 0, which here would turn -0.0004 into 0 while +0.0004 stays.</remarks>
    public static float Wrap180(float deg)
    {
        deg %= 360f;
        if (deg <= -180f) deg += 360f;
        else if (deg > 180f) deg -= 360f;
        return deg;
    }
}
