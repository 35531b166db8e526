/*
 * Times how long the scene renderer takes to draw piles of balls in a real window and prints a row
 * for each pile size and drawing mode. Build turns the command line into clamped arguments for
 * Run, which opens the window, builds a fresh runtime per ball count through BuildPile and times
 * DrawFrame in both modes over the same scene. The runtime is never stepped, so the balls stay
 * still and the modes draw identical content. The window must exist before the renderer is created
 * and must outlive it.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Render;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Raylib_cs;
using Color = Gatefall.Platform.Color;
using Material = Gatefall.Platform.Rendering.Material;

namespace Gatefall.Desktop.Bench;

/// <summary>`gatefall bench render`: milliseconds per drawn frame for piles of balls, instanced and one call per ball.</summary>
public sealed class RenderBenchmark : IBenchmark
{
    public Command Build()
    {
        var balls = new Option<int[]>("--balls") { Description = "Ball counts to measure.", DefaultValueFactory = _ => [500, 2000], AllowMultipleArgumentsPerToken = true };
        var frames = new Option<int>("--frames") { Description = "Frames measured per case.", DefaultValueFactory = _ => 60 };
        var detail = new Option<int>("--detail") { Description = "Sphere segments.", DefaultValueFactory = _ => 8 };
        var surface = new Option<SurfaceKind>("--surface") { Description = "How the balls' surface is shaded (the skins' looks: Glossy, Metallic, Glass, Striped, TwoTone, Glowing, Dotted).", DefaultValueFactory = _ => SurfaceKind.Matte };
        var cmd = new Command("render", "Frame time drawing many balls, instanced vs one draw call each (needs a display).");
        cmd.Options.Add(balls);
        cmd.Options.Add(frames);
        cmd.Options.Add(detail);
        cmd.Options.Add(surface);
        // At least one frame keeps the later division by the frame count defined, and the sphere
        // never gets fewer than three segments. Ball counts pass through as given; a count of zero
        // leaves just the camera and the light.
        cmd.SetAction(p => Run(p.GetValue(balls)!, Math.Max(1, p.GetValue(frames)), Math.Max(3, p.GetValue(detail)), p.GetValue(surface)));
        return cmd;
    }

    private static int Run(int[] counts, int frames, int detail, SurfaceKind surface)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Gatefall bench");
        // Returns before the try block is entered, so CloseWindow is not called for a window that
        // never opened.
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window: run under a display (xvfb-run -a)."); return 1; }
        // Zero lifts the frame rate cap; with a cap, EndDrawing would wait and the wait would be
        // counted as drawing time.
        Raylib.SetTargetFPS(0);
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window and its graphics context.
            using var renderer = new SceneRenderer(detail);
            Console.WriteLine($"sphere segments {detail}, {frames} frames per case, 540x960, surface {surface}");
            Console.WriteLine("balls  mode        ms/frame  draw calls");
            foreach (int n in counts)
            {
                using var rt = new Runtime(new ManualClock());
                BuildPile(rt, n, surface);
                var scene = RenderScene.For(rt);
                foreach (bool instanced in new[] { true, false })
                {
                    renderer.Instancing = instanced;
                    DrawFrame(renderer, scene); // warm-up: buffers and shaders settle
                    var sw = Stopwatch.StartNew();
                    for (int f = 0; f < frames; f++) DrawFrame(renderer, scene);
                    // Mean wall time per frame, covering the begin and end calls as well as the
                    // scene: 60 frames in 120 ms give 2.00.
                    double ms = sw.Elapsed.TotalMilliseconds / frames;
                    Console.WriteLine($"{n,5}  {(instanced ? "instanced" : "per ball"),-10}  {ms,8:F2}  {renderer.MeshDrawCalls,10}");
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void DrawFrame(SceneRenderer renderer, RenderScene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Fills the runtime with a camera, one light and n balls that share one sphere mesh and three
    /// materials.
    /// </summary>
    private static void BuildPile(Runtime rt, int n, SurfaceKind surface)
    {
        // Comes before the first GameObject, because the constructors below are not told which
        // runtime they belong to.
        rt.MakeCurrent();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The balls lie between -2 and 2 in z, so they are 28 to 32 units from the camera along
        // that axis.
        cam.Transform.Position = new Vector3(0f, 0f, 30f);
        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        cam.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = DirectionalLight.RotationFor(new Vector3(0.4f, -0.7f, -0.6f));
        Material[] mats = [Material.Create("A", Color.Red), Material.Create("B", Color.Yellow), Material.Create("C", Color.Blue)];
        foreach (var m in mats)
        {
            m.Surface = surface;
            m.PatternColor = Color.White;
            // Glass is see-through: its balls go through the transparent pass, as a glass skin's do in play.
            if (surface == SurfaceKind.Glass) m.Color = new Color(m.Color.R, m.Color.G, m.Color.B, 0.5f);
        }
        // The seed is constant so that piles are comparable between runs and surfaces.
        var rnd = new GameRandom(3);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Ball");
            go.Transform.Position = new Vector3(rnd.Range(-7f, 7f), rnd.Range(-12f, 12f), rnd.Range(-2f, 2f));
            go.Transform.LocalScale = new Vector3(0.4f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Sphere;
            // Materials rotate by index: balls 0, 1, 2 and 3 get red, yellow, blue and red, so
            // neighbours in creation order differ in material.
            r.SharedMaterial = mats[i % mats.Length];
        }
    }
}
