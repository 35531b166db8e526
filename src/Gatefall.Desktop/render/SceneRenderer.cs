using System.Numerics;
using Gatefall.Platform.Particles;
using Gatefall.Desktop.UI;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;
using Raylib_cs;
using PColor = Gatefall.Platform.Color;
using RColor = Raylib_cs.Color;
using RenderBatch = Gatefall.Platform.Rendering.RenderBatch;

namespace Gatefall.Desktop.Render;

/// <summary>
/// Draws a <see cref="RenderScene"/> through its main camera: opaque mesh batches (one instanced call
/// per mesh and material), then see-through ones, particles, world labels and sprites.
/// </summary>
/// <remarks>Needs a live GL context; call <see cref="Draw"/> between BeginDrawing and EndDrawing.</remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Light used when the scene has none: from the upper left front.</summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -0.7f, -0.6f));

    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly LabelTextures _labels;
    private readonly UiTextures _spriteTextures = new();
    private Matrix4x4[] _scratch = new Matrix4x4[256];
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly Texture2D _dot;

    public SceneRenderer(int meshDetail = 16)
    {
        _shader = new LitShader();
        if (!_shader.IsValid) Gatefall.Platform.Log.Error("The lit shader did not compile: meshes are drawn flat and unlit.");
        _meshes = new MeshLibrary(meshDetail);
        _labels = new LabelTextures();
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>When false every renderer is drawn with its own call (the benchmark compares both).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>World-space shift of the camera for the next draws (a view nudge); the scene's camera itself is not moved.</summary>
    public Vector3 CameraOffset { get; set; }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }

    public static Camera3D ToRaylib(Gatefall.Platform.Rendering.Camera cam) => new()
    {
        Position = cam.Position,
        Target = cam.Position + cam.ViewDirection,
        Up = cam.ViewUp,
        FovY = cam.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    public void Draw(RenderScene scene)
    {
        MeshDrawCalls = 0;
        var cam = scene.MainCamera;
        if (cam is null) { Raylib.ClearBackground(RColor.Black); return; }
        Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
        // Drawn before the 3D pass turns depth testing on, so the gradient writes no depth and the scene covers it.
        if (cam.BackgroundColorBottom is { } bottom)
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ToRaylib(cam.BackgroundColor), ToRaylib(bottom));
        DrawView(scene, cam, cam.Aspect, CameraOffset);
        DrawScreenSprites();
        _labels.EndFrame();
    }

    /// <summary>
    /// Draws the cameras whose depth is above the main camera's, each into its own part of the window, cleared to
    /// its background first. The window host calls it right after the interface, so such a view (a shop's model
    /// stage) shows through the part of the interface it belongs to, above whatever screen lies beneath that one.
    /// </summary>
    public void DrawInsets(RenderScene scene)
    {
        var main = scene.MainCamera;
        if (main is null) return;
        _insets.Clear();
        for (int i = 0; i < scene.Cameras.Count; i++)
        {
            var c = scene.Cameras[i];
            if (c != main && c.Depth > main.Depth && c.ViewportRect.Width > 0f && c.ViewportRect.Height > 0f) _insets.Add(c);
        }
        if (_insets.Count == 0) return;
        _insets.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        foreach (var c in _insets)
        {
            var r = c.ViewportRect;
            int x = (int)MathF.Round(r.X * w), y = (int)MathF.Round(r.Y * h);
            int vw = Math.Max(1, (int)MathF.Round(r.Width * w)), vh = Math.Max(1, (int)MathF.Round(r.Height * h));
            Rlgl.DrawRenderBatchActive();
            // Scissor rectangles count from the top of the window, viewports from the bottom.
            Raylib.BeginScissorMode(x, h - y - vh, vw, vh);
            Raylib.ClearBackground(ToRaylib(c.BackgroundColor));
            Rlgl.Viewport(x, y, vw, vh);
            DrawView(scene, c, (float)vw / vh, Vector3.Zero);
            Rlgl.Viewport(0, 0, w, h);
            Raylib.EndScissorMode();
        }
        _labels.EndFrame();
    }

    private readonly List<Gatefall.Platform.Rendering.Camera> _insets = new();

    private void DrawView(RenderScene scene, Gatefall.Platform.Rendering.Camera cam, float aspect, Vector3 offset)
    {
        scene.Gather(cam.Position);

        var light = scene.MainLight;
        var dir = light?.Direction ?? DefaultLightDirection;
        var lc = light is null ? new Vector3(0.8f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var amb = light is null ? new Vector3(0.38f, 0.38f, 0.45f) : new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        _shader.SetLight(dir, lc, amb, cam.Position + offset);

        // Text textures are rendered off screen, which must not happen inside the 3D pass.
        for (int i = 0; i < scene.Labels.Count; i++)
            if (scene.Labels[i].Text.Length > 0) _labels.Get(scene.Labels[i].Text);

        var rc = ToRaylib(cam);
        rc.Position += offset;
        rc.Target += offset;
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(rc);
        // BeginMode3D takes the aspect of the whole window; a view drawn into part of it needs its own.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = cam.NearClipPlane * Math.Tan(cam.FieldOfView * Math.PI / 360.0);
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, cam.NearClipPlane, cam.FarClipPlane);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        for (int i = 0; i < scene.OpaqueBatches.Count; i++) DrawBatch(scene.OpaqueBatches[i]);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < scene.TransparentBatches.Count; i++) DrawBatch(scene.TransparentBatches[i]);
        for (int i = 0; i < scene.Particles.Count; i++) DrawParticles(scene.Particles[i], cam);
        // Flat things last and without depth writes, so a label's transparent margin never hides what lies behind it.
        DrawWorldSprites(scene);
        // rlgl queues quads; flush them while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        // Labels sit in the maze's middle plane, inside their gate's bar and behind the glass and the chain
        // bolts: drawn without the depth test they stay whole and on top of all of it.
        Rlgl.DisableDepthTest();
        DrawLabels(scene, cam, rc);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();
    }

    private void DrawBatch(RenderBatch batch)
    {
        var mesh = _meshes[batch.Mesh];
        var fit = _meshes.Fit(batch.Mesh);
        var span = batch.Span;
        if (Instancing)
        {
            if (_scratch.Length < span.Length) _scratch = new Matrix4x4[Math.Max(span.Length, _scratch.Length * 2)];
            for (int i = 0; i < span.Length; i++) _scratch[i] = Matrix4x4.Transpose(fit * span[i]);
            ref var material = ref _shader.For(batch.Material, instanced: true);
            fixed (Matrix4x4* p = _scratch) Raylib.DrawMeshInstanced(mesh, material, p, span.Length);
            MeshDrawCalls++;
        }
        else
        {
            ref var material = ref _shader.For(batch.Material, instanced: false);
            for (int i = 0; i < span.Length; i++)
            {
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(fit * span[i]));
                MeshDrawCalls++;
            }
        }
    }

    private void DrawParticles(ParticleSystem ps, Gatefall.Platform.Rendering.Camera cam)
    {
        var live = ps.LiveParticles;
        if (live.Length == 0) return;
        if (ps.RenderMesh == PrimitiveMesh.Sphere)
        {
            if (_scratch.Length < live.Length) _scratch = new Matrix4x4[Math.Max(live.Length, _scratch.Length * 2)];
            for (int i = 0; i < live.Length; i++)
            {
                float s = ParticleSystem.SizeOf(live[i]);
                _scratch[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(live[i].Position));
            }
            ref var material = ref _shader.For(ps.SharedMaterial, instanced: true, ps.StartColor * ps.SharedMaterial.Color);
            fixed (Matrix4x4* p = _scratch) Raylib.DrawMeshInstanced(_meshes[PrimitiveMesh.Sphere], material, p, live.Length);
            MeshDrawCalls++;
            return;
        }
        // Camera-facing quads through rlgl's batch: one draw call for the lot.
        var right = Vector3.Normalize(Vector3.Cross(cam.ViewDirection, cam.ViewUp));
        var up = Vector3.Normalize(cam.ViewUp);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < live.Length; i++)
        {
            var p = live[i];
            float h = ParticleSystem.SizeOf(p) * 0.5f;
            var c = ToRaylib(ps.ColorOf(p));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var rx = right * h; var uy = up * h;
            Rlgl.TexCoord2f(0f, 1f); Vertex(p.Position - rx - uy);
            Rlgl.TexCoord2f(1f, 1f); Vertex(p.Position + rx - uy);
            Rlgl.TexCoord2f(1f, 0f); Vertex(p.Position + rx + uy);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p.Position - rx + uy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawLabels(RenderScene scene, Gatefall.Platform.Rendering.Camera cam, Camera3D rc)
    {
        if (scene.Labels.Count == 0) return;
        var camRight = Vector3.Normalize(Vector3.Cross(cam.ViewDirection, cam.ViewUp));
        var camUp = Vector3.Normalize(cam.ViewUp);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < scene.Labels.Count; i++)
        {
            var label = scene.Labels[i];
            if (label.Text.Length == 0 || label.FontSize <= 0f) continue;
            var tex = _labels.Get(label.Text);
            float h = label.FontSize * tex.Height / LabelTextures.GlyphSize;
            float w = h * tex.Width / tex.Height;
            var size = new Vector2(w, h);
            float ox = label.Alignment switch { LabelAlignment.Left => 0f, LabelAlignment.Right => w, _ => w * 0.5f };
            var origin = new Vector2(ox, h * 0.5f);
            // Follow the label's own up axis as seen on screen, so labels on a turning maze turn with it.
            var lu = label.Transform.Up;
            float roll = MathF.Atan2(Vector3.Dot(lu, camRight), Vector3.Dot(lu, camUp)) * 180f / MathF.PI;
            var src = new Rectangle(0, 0, tex.Width, -tex.Height);
            var c = label.FaceColor;
            var tint = ToRaylib(new PColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A));
            Raylib.DrawBillboardPro(rc, tex, src, label.Transform.Position, camUp, size, origin, roll, tint);
        }
        Raylib.EndBlendMode();
    }

    private void DrawWorldSprites(RenderScene scene)
    {
        _sprites.Clear();
        for (int i = 0; i < scene.Sprites.Count; i++) _sprites.Add(scene.Sprites[i]);
        _sprites.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var s in _sprites)
        {
            if (s.CoversScreen) continue;
            var c = ToRaylib(s.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 0f);
            var t = s.Transform;
            var rx = t.Right * (s.Size.X * t.LossyScale.X * 0.5f);
            var uy = t.Up * (s.Size.Y * t.LossyScale.Y * 0.5f);
            var p = t.Position;
            Vertex(p - rx - uy);
            Vertex(p + rx - uy);
            Vertex(p + rx + uy);
            Vertex(p - rx + uy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A named sprite is stretched over the whole view (the camera flash's soft glow); an unnamed one is a plain fill.
    private void DrawScreenSprites()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        foreach (var s in _sprites)
        {
            if (!s.CoversScreen) continue;
            if (s.Sprite.Length == 0) { Raylib.DrawRectangle(0, 0, w, h, ToRaylib(s.Color)); continue; }
            var tex = _spriteTextures.Get(SpriteLibrary.Shared.Load(s.Sprite));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, ToRaylib(s.Color));
        }
    }

    public static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_dot);
        _labels.Dispose();
        _spriteTextures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
