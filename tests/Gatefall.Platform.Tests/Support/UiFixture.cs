using System.Numerics;
using Gatefall.Platform.Input;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Support;

/// <summary>A runtime with scripted input, an event system and one canvas of a given pixel size.</summary>
public sealed class UiFixture : IDisposable
{
    public const float Dt = 0.02f;

    public UiFixture(int width = 1080, int height = 1920)
    {
        Runtime = new Runtime(new ManualClock()) { RethrowHookExceptions = true };
        Source = new ScriptedInputSource();
        Runtime.AddSystem(new InputSystem(Runtime, Source));
        Events = Runtime.AddSystem(new EventSystem(Runtime));
        Canvas = UiFactory.CreateCanvas();
        Canvas.pixelSizeOverride = new Vector2(width, height);
    }

    public Runtime Runtime { get; }
    public ScriptedInputSource Source { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public InputScript Script => Source.Script;

    /// <summary>The frame number the next <see cref="Frame"/> call runs.</summary>
    public int NextFrame => Runtime.Time.FrameCount + 1;

    public void Frame(int count = 1) => Runtime.RunFrames(count, Dt);

    /// <summary>Runs frames until the script has been played and one more frame.</summary>
    public void Play()
    {
        for (int guard = 0; guard < 10_000 && !Source.Finished; guard++) Frame();
        Frame();
    }

    public List<RaycastResult> Hits(float x, float y)
    {
        var list = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { position = new Vector2(x, y) }, list);
        return list;
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }

    /// <summary>Equal rectangles to a thousandth of a pixel, with both in the message when they differ.</summary>
    public static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
                    && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
