using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using static Gatefall.Tests.Support.GateLevels;

namespace Gatefall.Tests.Regression;

/// <summary>
/// A multiplying gate makes its later copies from its timed sequence, after the frame's Start hooks have run.
/// Such a copy used to be drawn for one frame at the template's unit size: a ball four to seven times too large
/// behind the gate's label.
/// </summary>
public sealed class GateCopySizeTests
{
    [Fact]
    public void Every_copy_is_drawn_at_a_balls_size_from_the_frame_it_appears_in()
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 3, 1, 0, 40f)));
        Spawn(h, new Vector3(0, 41, 0));
        var scene = RenderScene.For(Runtime.RequireCurrent());
        var seen = new HashSet<Ball>();

        for (int frame = 1; frame <= 60; frame++)
        {
            h.Frames(1);
            foreach (var ball in BallsInPlay(h))
            {
                seen.Add(ball);
                Assert.True(IsBallSize(ball.Transform.LossyScale.X), $"frame {frame}: {ball.Name} at scale {ball.Transform.LossyScale.X}");
            }
            scene.Gather();
            foreach (var batch in scene.OpaqueBatches)
            {
                if (batch.Mesh != PrimitiveMesh.Sphere) continue;
                foreach (var m in batch.Span)
                {
                    float drawn = new Vector3(m.M11, m.M12, m.M13).Length();
                    Assert.True(IsBallSize(drawn), $"frame {frame}: a sphere drawn at scale {drawn}");
                }
            }
        }

        // The entering ball and three copies: the second and third come from the sequence's later frames.
        Assert.Equal(4, seen.Count);
    }

    private static bool IsBallSize(float scale) => scale >= Ball.MinScale - 1e-5f && scale <= Ball.MaxScale + 1e-5f;
}
