using System.Numerics;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// Sits on the game camera and sets its distance for the window: before the first frame the camera moves
/// along its own forward axis by d - d × (height / 1920), d being its distance from the world origin, so a
/// camera looking at the origin ends at d × height / 1920. The height fed in is the one the window would have
/// at 1080 pixels wide (1080 × height / width): the rule was made for a portrait phone 1080 pixels wide,
/// and a desktop window's raw height (720 for 1280x720) would pull the camera to a third of its distance
/// and cut the maze. The rule keeps the visible width of the scene the same on every portrait shape.
/// </summary>
/// <remarks>
/// <para>Main thread only. On top of the rule the camera never comes so near that the turning maze (a circle of
/// <see cref="keepRadius"/> about <see cref="keepCentre"/>, at any angle) or the bucket box
/// (<see cref="keepMin"/> to <see cref="keepMax"/>) leaves the window or slides under the HUD's top row of
/// badges and counters (<see cref="topReserve"/> reference pixels of the 1080x1920 interface, scaled as the
/// HUD's fit-inside canvas scales them): where the rule would cut them it is backed off along the same axis
/// just far enough. Wide windows are framed by that limit alone. While a strip is kept free at the bottom of the
/// window (<see cref="Screen.BottomInset"/>, the ad banner) the kept things stay above it too, and the camera is
/// placed again whenever that strip changes.</para>
/// <para>A desktop window can be resized, so when the window size differs from the recorded
/// <see cref="screenWidth"/> and <see cref="screenHeight"/> the camera is placed again from where it started;
/// at a fixed size the adjustment is made once, before the first frame.</para>
/// </remarks>
public sealed class ScreenAdapt : Behaviour
{
    /// <summary>The phone screen the camera's authored place is meant for.</summary>
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    /// <summary>Screen size in pixels the camera was last placed for.</summary>
    public float screenHeight, screenWidth;

    /// <summary>The turning maze's reach: every angle of the largest maze lies inside this circle in the maze plane.</summary>
    public Vector3 keepCentre = LevelLayout.MazeCentre;
    public float keepRadius = LevelLayout.MaxMazeRadius;

    /// <summary>The bucket's box (its floor and side walls), world units.</summary>
    public Vector3 keepMin = new(-LevelLayout.BucketHalfWidth - LevelLayout.BucketWall, LevelLayout.FloorBottom, 0f);
    public Vector3 keepMax = new(LevelLayout.BucketHalfWidth + LevelLayout.BucketWall, LevelLayout.BucketWallTop, 0f);

    /// <summary>Half the depth of what is kept in view: walls and plates stand this far in front of the maze plane,
    /// and their front faces, nearer the camera, look a little larger.</summary>
    public float keepDepth = LevelLayout.WallDepth / 2f + 0.2f;

    /// <summary>Reference pixels at the top of the window that the HUD's badges and counters cover.</summary>
    public float topReserve = 330f;

    /// <summary>Reference pixels kept clear at the other three edges.</summary>
    public float margin = 16f;

    private Vector3 m_origin, m_forward, m_up;
    // The strip kept free at the bottom (the ad banner) when the camera was last placed.
    private float m_bottomInset;
    private bool m_placed;

    protected override void Start()
    {
        m_origin = Transform.Position;
        m_forward = Vector3.Normalize(Transform.Forward);
        m_up = Transform.Up;
        m_placed = true;
        Place(Screen.Width, Screen.Height);
    }

    protected override void LateUpdate()
    {
        if (m_placed && (Screen.Width != (int)screenWidth || Screen.Height != (int)screenHeight || Screen.BottomInset != m_bottomInset))
            Place(Screen.Width, Screen.Height);
    }

    /// <summary>The height a window of this size would have at 1080 pixels wide.</summary>
    public static float HeightAtReferenceWidth(int width, int height) => ReferenceWidth * height / width;

    /// <summary>How far the rule moves a camera at <paramref name="position"/> along its forward axis for a screen
    /// <paramref name="heightPixels"/> high: d - d × height / 1920, d the distance from the world origin.</summary>
    public static float RuleMove(Vector3 position, float heightPixels)
    {
        float d = position.Length();
        return d - d * (heightPixels / ReferenceHeight);
    }

    private void Place(int width, int height)
    {
        float move = RuleMove(m_origin, HeightAtReferenceWidth(width, height));
        float inset = Screen.BottomInset;
        var cam = GameObject.GetComponent<Camera>();
        if (cam is not null) move = MathF.Min(move, NearestFit(cam, width, height, inset, move));
        Transform.Position = m_origin + m_forward * move;
        m_bottomInset = Screen.BottomInset;
        screenHeight = height;
        screenWidth = width;
    }

    /// <summary>The largest move along the forward axis, at most <paramref name="wanted"/>, at which everything
    /// kept in view projects inside the free part of the window. Moving back shrinks every point towards the
    /// view's centre, so the test is monotonic and a bisection finds the limit.</summary>
    private float NearestFit(Camera cam, int width, int height, float inset, float wanted)
    {
        var points = KeptPoints();
        if (Fits(cam, points, width, height, inset, wanted)) return wanted;
        float d = MathF.Max(1f, m_origin.Length());
        float far = wanted - 4f * d, near = wanted;
        if (!Fits(cam, points, width, height, inset, far)) return far;
        for (int i = 0; i < 40; i++)
        {
            float mid = (far + near) * 0.5f;
            if (Fits(cam, points, width, height, inset, mid)) far = mid; else near = mid;
        }
        return far;
    }

    private bool Fits(Camera cam, Vector3[] points, int width, int height, float inset, float move)
    {
        // The HUD lays out above the bottom strip, so its scale and top row follow the height left to it.
        float scale = MathF.Min(width / ReferenceWidth, (height - inset) / ReferenceHeight);
        float edge = margin * scale, top = height - topReserve * scale, bottom = inset + edge;
        var eye = m_origin + m_forward * move;
        var view = Matrix4x4.CreateLookAt(eye, eye + m_forward, m_up);
        var projection = cam.ProjectionFor((float)width / height);
        foreach (var p in points)
        {
            var v = Vector3.Transform(p, view);
            if (v.Z > -cam.NearClipPlane) return false;
            var clip = Vector4.Transform(new Vector4(v, 1f), projection);
            float sx = (clip.X / clip.W + 1f) * 0.5f * width, sy = (clip.Y / clip.W + 1f) * 0.5f * height;
            if (sx < edge || sx > width - edge || sy < bottom || sy > top) return false;
        }
        return true;
    }

    /// <summary>The maze circle (a 32-gon drawn just outside it) and the bucket box's corners, at the front and
    /// back of the kept depth.</summary>
    private Vector3[] KeptPoints()
    {
        const int sides = 32;
        float r = keepRadius / MathF.Cos(MathF.PI / sides);
        var points = new Vector3[(sides + 4) * 2];
        int n = 0;
        foreach (float z in (ReadOnlySpan<float>)[keepDepth, -keepDepth])
        {
            for (int i = 0; i < sides; i++)
            {
                float a = i * 2f * MathF.PI / sides;
                points[n++] = keepCentre + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
            }
            points[n++] = new Vector3(keepMin.X, keepMin.Y, z);
            points[n++] = new Vector3(keepMax.X, keepMin.Y, z);
            points[n++] = new Vector3(keepMin.X, keepMax.Y, z);
            points[n++] = new Vector3(keepMax.X, keepMax.Y, z);
        }
        return points;
    }
}
