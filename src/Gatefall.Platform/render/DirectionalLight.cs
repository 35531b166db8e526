using System.Numerics;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// Sunlight: parallel rays travelling along the object's forward axis, plus the scene's ambient light.
/// </summary>
/// <remarks>Main thread only. The first enabled light of a scene lights it; with none the desktop
/// uses a soft light from the upper left front.</remarks>
public sealed class DirectionalLight : Renderer
{
    [ContentField] private Color _color = Color.White;
    [ContentField] private float _intensity = 1f;
    [ContentField] private Color _ambient = new(0.35f, 0.35f, 0.4f);

    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = Math.Max(0f, value); }

    /// <summary>Light reaching every surface whatever its facing.</summary>
    public Color Ambient { get => _ambient; set => _ambient = value; }

    /// <summary>Unit direction the light travels in (world).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>A rotation whose forward axis is <paramref name="direction"/> (a light turned by it shines that way).</summary>
    public static Quaternion RotationFor(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        // CreateWorld puts its forward argument on -z; hand it the opposite so our +z ends up on f.
        return Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, -f, up));
    }
}
