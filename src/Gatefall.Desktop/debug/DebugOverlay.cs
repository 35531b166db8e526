using System.Numerics;
using Gatefall.Desktop.Host;
using Gatefall.Platform;
using Gatefall.Platform.Input;
using Gatefall.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using PInput = Gatefall.Platform.Input.Input;

namespace Gatefall.Desktop.Debug;

/// <summary>
/// The F3 view: outlines every box and sphere collider through the main camera (solid ones green, trigger
/// volumes orange) with their tags, over the scene and the interface. F3 turns it on and off; it starts off.
/// </summary>
/// <remarks>Main thread, inside the host's drawing. Reads the key through the game's input, so a script can turn it on too.</remarks>
public sealed class DebugOverlay : IHostOverlay
{
    private static readonly Color Solid = new(90, 255, 120, 220);
    private static readonly Color Trigger = new(255, 160, 40, 235);
    private static readonly Color LabelBack = new(0, 0, 0, 150);

    /// <summary>Above the interface (order 100): the outlines are for looking through everything.</summary>
    public int Order => 1000;

    public bool Visible { get; set; }

    public void Draw(int width, int height)
    {
        if (PInput.GetKeyDown(KeyCode.F3)) Visible = !Visible;
        if (!Visible || Runtime.Current is not { } runtime) return;
        var camera = RenderScene.For(runtime).MainCamera;
        if (camera is null) return;
        var outlines = ColliderProjection.ProjectAll(runtime, camera, width, height);
        float thick = MathF.Max(1f, height / 640f);
        int fontSize = Math.Max(10, (int)(height / 60f));
        int solids = 0, triggers = 0;
        foreach (var o in outlines)
        {
            var colour = o.IsTrigger ? Trigger : Solid;
            if (o.IsTrigger) triggers++; else solids++;
            if (o.IsSphere) Raylib.DrawCircleLinesV(Flip(o.Center, height), o.Radius, colour);
            else
                foreach (var (a, b) in ColliderOutline.BoxEdges)
                    Raylib.DrawLineEx(Flip(o.Corners[a], height), Flip(o.Corners[b], height), thick, colour);
        }
        // Labels after every outline so no line crosses a label; triggers first, and a label that would cover
        // one already drawn is left out, so a pile of tagged balls reads as one tag instead of a smear.
        _placed.Clear();
        for (int i = outlines.Count - 1; i >= 0; i--)
            if (outlines[i].Label.Length > 0) DrawLabel(outlines[i].Label, Flip(outlines[i].Center, height), fontSize, outlines[i].IsTrigger ? Trigger : Solid, _placed);
        var header = $"F3  colliders {solids}  triggers {triggers}";
        DrawLabel(header, new Vector2(Raylib.MeasureText(header, fontSize) / 2f + 8f, fontSize), fontSize, Color.White, null);
    }

    private readonly List<Rectangle> _placed = new();

    private static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);

    private static void DrawLabel(string text, Vector2 centre, int size, Color colour, List<Rectangle>? placed)
    {
        int w = Raylib.MeasureText(text, size);
        int x = (int)(centre.X - w / 2f), y = (int)(centre.Y - size / 2f);
        var box = new Rectangle(x - 3, y - 2, w + 6, size + 4);
        if (placed is not null)
        {
            foreach (var r in placed) if (Raylib.CheckCollisionRecs(r, box)) return;
            placed.Add(box);
        }
        Raylib.DrawRectangleRec(box, LabelBack);
        Raylib.DrawText(text, x, y, size, colour);
    }
}
