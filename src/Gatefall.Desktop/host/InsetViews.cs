using Gatefall.Desktop.Render;
using Gatefall.Platform.Rendering;

namespace Gatefall.Desktop.Host;

/// <summary>The views of the scene's extra cameras (see <see cref="SceneRenderer.DrawInsets"/>), drawn just above the interface.</summary>
public sealed class InsetViews(SceneRenderer renderer, RenderScene scene, int order) : IHostOverlay
{
    public int Order => order;

    public void Draw(int width, int height) => renderer.DrawInsets(scene);
}
