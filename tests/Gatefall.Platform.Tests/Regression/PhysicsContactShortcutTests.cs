using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>The collision shortcuts for balls (skipping pairs that are clearly apart, a sphere's contact as its
/// single point) must give the very contacts Jitter2 makes on its own: the same bits, step after step.</summary>
public sealed class PhysicsContactShortcutTests
{
    private const int Balls = 120, Steps = 150;

    private static (int[] Bits, bool Moved, long Skipped, long SinglePoints) Run(bool shortcuts, bool mazeIsOneBody)
    {
        using var f = new PhysicsMazeFixture(Balls, threads: 1, mazeIsOneBody);
        // A plank turned in the maze's frame, so one wall is a turned shape of the maze's body (or a turned box).
        f.Scene.Box(new Vector3(1f, -1.2f, 0f), new Vector3(1.2f, 0.12f, PhysicsMazeFixture.Depth), parent: f.Maze.Transform, name: "Plank", angleZ: 0.6f);
        f.Scene.World.SphereContactShortcuts = shortcuts;
        var before = SphereContactsCounts();
        f.Scene.Steps(Steps);
        var after = SphereContactsCounts();
        var bits = f.Balls.SelectMany(b => Bits(b.Transform.Position).Concat(Bits(b.velocity)).Concat(Bits(b.angularVelocity))).ToArray();
        return (bits, f.Balls.Any(b => b.velocity.Length() > 0.1f), after.Skipped - before.Skipped, after.SinglePoints - before.SinglePoints);
    }

    private static (long Skipped, long SinglePoints) SphereContactsCounts() => SphereContacts.CountsOnThisThread;

    private static IEnumerable<int> Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    [Theory]
    [InlineData(false)] // walls and plates as separate static objects turned by their parent: one box body each
    [InlineData(true)]  // the maze as one kinematic body, as levels build it: walls are offset, turned shapes of it
    public void Shortcuts_give_the_same_bits_as_Jitter2s_own_contacts(bool mazeIsOneBody)
    {
        var own = Run(shortcuts: false, mazeIsOneBody);
        var fast = Run(shortcuts: true, mazeIsOneBody);
        Assert.True(own.Moved, "the pile moved, so the comparison means something");
        Assert.Equal((0L, 0L), (own.Skipped, own.SinglePoints));
        // Both shortcuts were taken, many times, in the run compared.
        Assert.InRange(fast.Skipped, Steps, long.MaxValue);
        Assert.InRange(fast.SinglePoints, Steps, long.MaxValue);
        Assert.Equal(own.Bits, fast.Bits);
    }
}
