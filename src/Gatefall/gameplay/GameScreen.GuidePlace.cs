using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;

namespace Gatefall.Gameplay;

public sealed partial class GameScreen
{
    private static readonly string[] BucketTop = ["Bucket/Wall L", "Bucket/Wall R", "Bucket/Floor"];

    /// <summary>
    /// Keeps the swipe slider in the gap between the maze's bottom and the bucket's top, where it hides no exit of
    /// the maze and no ball landing in the bucket. The gap moves with the window's shape and with the banner (the
    /// camera frames the level again when a banner takes the bottom), so it is measured every frame the slider shows.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Guide is not { ActiveInHierarchy: true } || Guide.GetComponent<RectTransform>() is not { } rect) return;
        if (GamePlay.Instance?.Level?.Transform is not { } level || Camera.Main is not { } cam) return;
        if (level.Find(Levels.LevelComponentNames.MazeBack) is not { } back || Screen.Width <= 0 || Screen.Height <= 0) return;

        float mazeBottom = float.MaxValue, bucketTop = float.MinValue, unused = float.MinValue;
        ScreenYRange(back, cam, ref mazeBottom, ref unused);
        unused = float.MaxValue;
        foreach (var path in BucketTop)
            if (level.Find(path) is { } part) ScreenYRange(part, cam, ref unused, ref bucketTop);
        if (bucketTop == float.MinValue || bucketTop >= mazeBottom) return;

        var r = rect.screenRect;
        float offset = (mazeBottom + bucketTop) / 2f - (r.Y + r.Height / 2f);
        if (MathF.Abs(offset) < 0.5f) return;
        float k = Guide.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.pixelsPerUnit.Y ?? 1f;
        rect.anchoredPosition += new Vector2(0f, offset / MathF.Max(k, 1e-6f));
    }

    /// <summary>Widens [min, max] by the screen heights of the box's eight corners; no allocation, as it runs
    /// every frame the slider shows.</summary>
    private static void ScreenYRange(Transform box, Camera cam, ref float min, ref float max)
    {
        for (int i = 0; i < 8; i++)
        {
            var corner = box.TransformPoint(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
            float y = cam.WorldToScreenPoint(corner).Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
    }
}
