using System.Numerics;
using Gatefall.Platform.Device;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// A perspective camera. It looks along its transform's forward axis (+z of the object) with the
/// object's up axis up on screen. The standard scene camera sits on +z turned half a turn about y,
/// looking toward -z: world x then runs right and y up on screen, and a positive turn about z is
/// counter-clockwise on screen.
/// </summary>
/// <remarks>
/// Main thread only. Screen points are in pixels of <see cref="Screen"/>, origin bottom-left, y up;
/// their z is the distance in front of the camera along its forward axis.
/// </remarks>
public sealed class Camera : Renderer
{
    public const string MainCameraTag = "MainCamera";

    [ContentField] private float _fieldOfView = 60f;
    [ContentField] private float _nearClipPlane = 0.3f;
    [ContentField] private float _farClipPlane = 1000f;
    [ContentField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [ContentField] private float _depth;
    private Rect _viewportRect = new(0f, 0f, 1f, 1f);

    /// <summary>The camera of the current runtime's scene tagged "MainCamera" (else the first one), or null.</summary>
    public static Camera? Main => Runtime.Current is { } rt ? RenderScene.For(rt).MainCamera : null;

    /// <summary>Vertical field of view in degrees, kept within (1, 179).</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1f, 179f); }

    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = Math.Max(1e-4f, value); }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = Math.Max(_nearClipPlane + 1e-3f, value); }

    /// <summary>Colour the frame is cleared to before the scene is drawn (the top of the gradient when
    /// <see cref="BackgroundColorBottom"/> is set).</summary>
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>When set, the background is a vertical gradient from <see cref="BackgroundColor"/> at the top of
    /// the window to this colour at the bottom; null clears to the one colour.</summary>
    public Color? BackgroundColorBottom { get; set; }

    /// <summary>The part of the window this camera draws into, in fractions of the window (origin bottom-left).
    /// The main camera always fills the window; another camera is drawn after it, into this part, when its
    /// <see cref="Depth"/> is above the main camera's (a picture-in-picture view such as a shop's model stage).</summary>
    public Rect ViewportRect
    {
        get => _viewportRect;
        set
        {
            float x = Math.Clamp(value.X, 0f, 1f), y = Math.Clamp(value.Y, 0f, 1f);
            _viewportRect = new Rect(x, y, Math.Clamp(value.Width, 0f, 1f - x), Math.Clamp(value.Height, 0f, 1f - y));
        }
    }

    /// <summary>Drawing order of the cameras: one above the main camera's depth is drawn after it, into its
    /// <see cref="ViewportRect"/>; one at or below it is not drawn.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Width over height of <see cref="ViewportRect"/> on the current screen (the window's when it is empty).</summary>
    public float ViewportAspect =>
        _viewportRect.Width > 0f && _viewportRect.Height > 0f ? Screen.Width * _viewportRect.Width / (Screen.Height * _viewportRect.Height) : Aspect;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => (float)Screen.Width / Screen.Height;

    public Vector3 Position => Transform.Position;
    public Vector3 ViewDirection => Transform.Forward;
    public Vector3 ViewUp => Transform.Up;

    /// <summary>World to view (row-vector convention of System.Numerics; right-handed, view looks down -z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Position;
            return Matrix4x4.CreateLookAt(p, p + ViewDirection, ViewUp);
        }
    }

    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    public Matrix4x4 ProjectionFor(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathF.PI / 180f, aspect, _nearClipPlane, _farClipPlane);

    /// <summary>Pixel position of a world point (origin bottom-left, y up) and its distance in front of
    /// the camera as z. A point behind the camera gets a negative z and mirrored x, y.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    /// <summary><see cref="WorldToScreenPoint(Vector3)"/> for a surface of the given pixel size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionFor((float)width / height));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-8f) w = 1e-8f;
        float sx = (clip.X / w + 1f) * 0.5f * width;
        float sy = (clip.Y / w + 1f) * 0.5f * height;
        return new Vector3(sx, sy, depth);
    }

    /// <summary>World point at a pixel position (origin bottom-left) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        float along = Vector3.Dot(ray.Direction, ViewDirection);
        return ray.GetPoint(along <= 1e-6f ? screen.Z : screen.Z / along);
    }

    /// <summary>The ray from the camera through a pixel (origin bottom-left, y up); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(screen, Screen.Width, Screen.Height);

    /// <summary><see cref="ScreenPointToRay(Vector3)"/> for a surface of the given pixel size.</summary>
    public Ray ScreenPointToRay(Vector3 screen, int width, int height)
    {
        float nx = screen.X / width * 2f - 1f;
        float ny = screen.Y / height * 2f - 1f;
        float aspect = (float)width / height;
        float tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var f = Vector3.Normalize(ViewDirection);
        var u = Vector3.Normalize(ViewUp);
        var r = Vector3.Cross(f, u);
        var dir = Vector3.Normalize(f + r * (nx * tan * aspect) + u * (ny * tan));
        return new Ray(Position + dir * _nearClipPlane, dir);
    }
}
