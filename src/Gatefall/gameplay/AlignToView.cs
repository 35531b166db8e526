using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// Keeps its object turned as the camera is, so a label on a turning maze stays upright and readable.
/// </summary>
/// <remarks>
/// Main thread only. Runs every frame after the frame hooks (in the late hooks), so it sees the maze's
/// and the camera's pose of this frame. An empty <see cref="AlignToCamera"/> takes the main camera the
/// first frame there is one.
/// </remarks>
public sealed class AlignToView : Behaviour
{
    /// <summary>The camera to face; empty means the main camera.</summary>
    public Camera? AlignToCamera;

    protected override void LateUpdate()
    {
        AlignToCamera ??= Camera.Main;
        if (AlignToCamera is { IsLive: true } cam) Transform.Rotation = cam.Transform.Rotation;
    }
}
