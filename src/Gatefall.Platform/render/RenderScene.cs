using System.Runtime.CompilerServices;
using Gatefall.Platform.Particles;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// What one runtime has to draw: the visible renderers by kind, the cameras and lights, and, after
/// <see cref="Gather"/>, the mesh renderers grouped by mesh and material for instanced drawing.
/// Headless runs keep it too, so projections and particles work without a window.
/// </summary>
/// <remarks>
/// Main thread only. Renderers add and remove themselves; nothing else writes the lists. The scene is
/// also a runtime system: it advances particle systems each frame in scaled time, after the frame hooks.
/// </remarks>
public sealed partial class RenderScene : IRuntimeSystem
{
    private static readonly ConditionalWeakTable<Runtime, RenderScene> Scenes = new();

    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<WorldLabel> Labels { get; } = new();
    public RenderList<SpriteRenderer> Sprites { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<DirectionalLight> Lights { get; } = new();
    public RenderList<ParticleSystem> Particles { get; } = new();

    /// <summary>Particles run after tweens and animation have moved things this frame.</summary>
    public int Order => 500;

    /// <summary>The scene of <paramref name="runtime"/>, created (and added to its loop) on first use.</summary>
    public static RenderScene For(Runtime runtime) => Scenes.GetValue(runtime, static rt => rt.AddSystem(new RenderScene()));

    /// <summary>The camera the scene is seen through: the first one tagged "MainCamera", else the first one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].CompareTag(Camera.MainCameraTag)) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;

    void IRuntimeSystem.Update(float scaledDelta, float realDelta)
    {
        for (int i = 0; i < Particles.Count; i++) Particles[i].Simulate(scaledDelta);
    }

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Meshes.Add(m); break;
            case WorldLabel l: Labels.Add(l); break;
            case SpriteRenderer s: Sprites.Add(s); break;
            case Camera c: Cameras.Add(c); break;
            case DirectionalLight d: Lights.Add(d); break;
            case ParticleSystem p: Particles.Add(p); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Meshes.Remove(m); break;
            case WorldLabel l: Labels.Remove(l); break;
            case SpriteRenderer s: Sprites.Remove(s); break;
            case Camera c: Cameras.Remove(c); break;
            case DirectionalLight d: Lights.Remove(d); break;
            case ParticleSystem p: Particles.Remove(p); break;
        }
    }
}
