using Jitter2.LinearMath;

namespace Gatefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const ulong HashStart = 14695981039346656037UL;

    /// <summary>Whether every step folds each body's position, orientation and velocities (their bits, after the
    /// containment guard) into <see cref="TrajectoryHash"/>. Off by default: it walks every body once more a step.
    /// Turn it on before the first step for a hash of the whole run; two builds or settings that simulate the same
    /// run bit for bit print the same hash.</summary>
    public bool HashesTrajectory { get; set; }

    /// <summary>The fold of every hashed step so far (see <see cref="HashesTrajectory"/>).</summary>
    public ulong TrajectoryHash { get; private set; } = HashStart;

    /// <summary>Steps folded into <see cref="TrajectoryHash"/>.</summary>
    public long HashedSteps { get; private set; }

    private void FoldTrajectory()
    {
        ulong h = TrajectoryHash;
        int live = 0;
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            if (!p.Live) continue;
            live++;
            var b = p.Body;
            h = Fold(h, b.Position);
            var q = b.Orientation;
            h = Fold(Fold(Fold(Fold(h, q.X), q.Y), q.Z), q.W);
            h = Fold(h, b.Velocity);
            h = Fold(h, b.AngularVelocity);
        }
        TrajectoryHash = Fold(h, (uint)live);
        HashedSteps++;
    }

    private static ulong Fold(ulong h, in JVector v) => Fold(Fold(Fold(h, v.X), v.Y), v.Z);

    private static ulong Fold(ulong h, float f) => Fold(h, (uint)BitConverter.SingleToInt32Bits(f));

    // A multiply and a shift per word: every bit of every word reaches the whole hash within a few words.
    private static ulong Fold(ulong h, uint word)
    {
        h = (h ^ word) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 29);
    }
}
