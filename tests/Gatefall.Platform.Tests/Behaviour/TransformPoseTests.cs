/*
 * Checks that setting position and rotation in one call gives bit for bit the same pose as setting
 * them separately. Two identical hierarchies are built, one is moved in two steps and the other in
 * one, and their local, world and child poses are compared. The cases differ in the parents above
 * the moved object, because a world pose has to be converted through them into a local one.
 */
using System.Numerics;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class TransformPoseTests
{
    /// <summary>Parents of the object moved: none, a turned, scaled and moved one, and one under another such.</summary>
    public static TheoryData<string> Parents => new() { "none", "turned and scaled", "nested" };

    /// <summary>
    /// Builds from constants, so two calls with the same argument give separate hierarchies with
    /// identical bits. SetParent with false keeps the local pose, and the local values set
    /// afterwards are exactly those used.
    /// </summary>
    private static (Transform Moved, Transform Child) Build(string parents)
    {
        Transform? parent = null;
        if (parents != "none")
        {
            var a = new GameObject("A").Transform;
            a.LocalPosition = new Vector3(1.25f, -0.7f, 0.3f);
            a.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 1.1f);
            a.LocalScale = new Vector3(0.8f, 1.3f, 0.9f);
            parent = a;
            if (parents == "nested")
            {
                var b = new GameObject("B").Transform;
                b.SetParent(a, false);
                b.LocalPosition = new Vector3(-0.4f, 2.2f, 0.1f);
                b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.77f);
                b.LocalScale = new Vector3(1.7f);
                parent = b;
            }
        }
        var moved = new GameObject("Moved").Transform;
        if (parent is not null) moved.SetParent(parent, false);
        var child = new GameObject("Child").Transform;
        child.SetParent(moved, false);
        child.LocalPosition = new Vector3(0.5f, 0f, 0f);
        _ = child.Position; // cached now, so the move must mark it stale
        return (moved, child);
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void Setting_position_and_rotation_together_gives_the_bits_of_setting_them_one_after_the_other(string parents)
    {
        // Normalized because the four rounded components do not have a length of exactly 1.
        var rotation = Quaternion.Normalize(new Quaternion(0.1f, -0.3f, 0.55f, 0.77f));
        var position = new Vector3(3.3f, -1.9f, 0.05f);
        var (apart, apartChild) = Build(parents);
        var (together, togetherChild) = Build(parents);
        int before = together.PoseVersion;

        // Rotation goes first and position second; this is the order the combined call has to
        // reproduce.
        apart.Rotation = rotation;
        apart.Position = position;
        together.SetPositionAndRotation(position, rotation);

        Assert.Equal(Bits(apart.LocalPosition, apart.LocalRotation), Bits(together.LocalPosition, together.LocalRotation));
        Assert.Equal(Bits(apart.Position, apart.Rotation), Bits(together.Position, together.Rotation));
        // The child was not touched directly, so it matches only if both routes refresh its cached
        // pose.
        Assert.Equal(Bits(apartChild.Position, apartChild.Rotation), Bits(togetherChild.Position, togetherChild.Rotation));
        Assert.NotEqual(before, together.PoseVersion);
        // Equal bits would not reveal both routes being wrong in the same way, so the result is
        // also held against the requested position. The trip through the parents rounds, hence the
        // tolerance.
        Assert.True(Vector3.Distance(position, together.Position) < 1e-4f, $"{together.Position}");
    }

    /// <summary>
    /// Comparing raw bits is stricter than comparing floats: 0 and -0 count as different.
    /// </summary>
    private static int[] Bits(Vector3 p, Quaternion q) =>
        new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits).ToArray();
}
