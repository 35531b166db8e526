using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gatefall.Platform.Physics;

/// <summary>
/// A ball's sphere as the physics world builds it: to Jitter2's broad phase it reports no velocity, so the tree
/// does not stretch the ball's box ahead of its motion, and a turning pile keeps a fraction of the candidate pairs
/// (at 2,000 balls about 55,000 instead of 300,000), which the narrow phase walks every step.
/// </summary>
/// <remarks>
/// Only the tree reads the velocity through <see cref="IDynamicTreeProxy"/>: it grows a box by a tenth of it (plus a
/// fixed margin) when it reinserts a box the ball has left, and keeps a pair while the grown boxes overlap. The
/// narrow phase tests exactly the pairs whose own boxes overlap, and those are in the table however much the boxes
/// were grown, so contacts and trajectories are the same bits as with plain spheres; a box grown less is only
/// reinserted sooner (more often for fast balls, on the calling thread). The body, contacts and queries see the
/// sphere Jitter2 has. A sphere moved off its body's centre is wrapped in a transformed shape, which the tree sees
/// instead, with the body's velocity. Public so the benchmark can give raw Jitter2 the same shapes.
/// </remarks>
public sealed class BallShape : SphereShape, IDynamicTreeProxy
{
    public BallShape(float radius) : base(radius) { }

    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
}
