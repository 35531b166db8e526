/*
 * Renders skin templates to PNG icons in one batch. Run opens a hidden window and creates one
 * renderer and one render texture that all the icons share, then calls Draw for each template.
 * Draw builds a small scene in a runtime of its own, renders it into the texture, reads the pixels
 * back and exports them. The exit code is 1 when there are no templates or a file cannot be
 * written, 2 for a bad size and 3 when no window opens.
 */
using System.CommandLine;
using System.Numerics;
using Gatefall.Desktop.Render;
using Gatefall.Economy;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Rendering;
using Raylib_cs;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall skin-icons --out DIR [--size N]`: draws the preview model of every skin template under "cars/" with
/// the game's own renderer, on a clear background, and writes one PNG per skin named after it: the icons the
/// catalogue names under "CarSkinIcon/". Run it again after changing a skin's look.
/// </summary>
public sealed class SkinIconsCommand : ICliCommand
{
    public int Order => 220;

    public Command Build()
    {
        var outOpt = new Option<DirectoryInfo>("--out") { Description = "Folder to write the icons to.", Required = true };
        var sizeOpt = new Option<int>("--size") { Description = "Icon width and height in pixels.", DefaultValueFactory = _ => 160 };
        var cmd = new Command("skin-icons", "Draw every skin's preview model into an icon PNG (needs a display).");
        cmd.Options.Add(outOpt);
        cmd.Options.Add(sizeOpt);
        cmd.SetAction(parse =>
        {
            int size = parse.GetValue(sizeOpt);
            if (size is < 32 or > 1024) { Console.Error.WriteLine("--size must be 32 to 1024."); return 2; }
            return Run(parse.GetValue(outOpt)!.FullName, size);
        });
        return cmd;
    }

    private static int Run(string folder, int size)
    {
        var templates = Resources.LoadAll<GameObject>(CarSkinInfo.TemplateFolder.TrimEnd('/'));
        if (templates.Length == 0) { Console.Error.WriteLine("No skin templates found."); return 1; }
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow. The hidden window is there for the graphics context that the renderer and
        // texture need.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(size, size, "Gatefall skin icons");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Could not open a window (is a display available?)."); return 3; }
        try
        {
            using var renderer = new SceneRenderer(24);
            var target = Raylib.LoadRenderTexture(size, size);
            try
            {
                // Ordinal order keeps the sequence of files and output lines the same under any
                // culture.
                foreach (var template in templates.OrderBy(t => t.Name, StringComparer.Ordinal))
                {
                    var path = Path.Combine(folder, template.Name + ".png");
                    // The first failed export ends the batch; icons written before it stay in the
                    // folder.
                    if (!Draw(renderer, target, template, path)) { Console.Error.WriteLine($"Could not write {path}."); return 1; }
                    Console.WriteLine($"wrote {path}");
                }
            }
            finally { Raylib.UnloadRenderTexture(target); }
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    private static bool Draw(SceneRenderer renderer, RenderTexture2D target, GameObject template, string path)
    {
        // A fresh runtime for each template keeps the previous model out of the next icon.
        using var rt = new Runtime(new ManualClock());
        rt.MakeCurrent();
        // Slightly above and in front of the model, as the shops look at it.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // From height 1.15 and distance 3.3, the 14 degree tilt brings the centre of the view to a
        // height of about 1.15 - 3.3 x tan 14° = 0.33 at the origin.
        cam.Transform.Position = new Vector3(0f, 1.15f, 3.3f);
        cam.Transform.EulerAngles = new Vector3(14f, 180f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Gatefall.Platform.Color(0f, 0f, 0f, 0f);
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = DirectionalLight.RotationFor(new Vector3(0.4f, -0.7f, -0.6f));
        GameObject.Instantiate(template);
        // Runs one frame with no time passing, so the model is drawn before any animation
        // advances.
        rt.Frame(0f);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        renderer.Draw(RenderScene.For(rt));
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL stores a render texture bottom row first, so the image would be upside down
        // without the flip.
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }
}
