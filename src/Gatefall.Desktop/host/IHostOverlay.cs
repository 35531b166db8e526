namespace Gatefall.Desktop.Host;

/// <summary>
/// Something the window host draws after the 3D scene, in screen space (the user interface,
/// debug overlays). Overlays draw in ascending <see cref="Order"/>.
/// </summary>
/// <remarks>Called on the main thread between the host's begin and end of drawing; an overlay
/// must not change the scene, only read it.</remarks>
public interface IHostOverlay
{
    int Order { get; }

    /// <param name="width">Framebuffer width in pixels.</param>
    /// <param name="height">Framebuffer height in pixels.</param>
    void Draw(int width, int height);
}
