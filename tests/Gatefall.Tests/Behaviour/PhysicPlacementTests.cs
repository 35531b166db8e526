/*
 * Exercises PhysicPlacement in both directions. While frames run, the component writes its
 * children's local positions and angles into its Data; RefreshFromData applies such data back to
 * the children by index. Make builds a parent with a known set of children for each test. The
 * tests also cover the JSON form of the data and lists that are too short, too long or missing.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Recording an object's children into placement data and putting them back from it.</summary>
public sealed class PhysicPlacementTests : RuntimeFixture
{
    /// <summary>
    /// Builds a parent with the given number of children, each at a different place and angle so
    /// that a mix-up in order shows. Data starts with a single entry of nines, which recording has
    /// to replace rather than extend.
    /// </summary>
    private (PhysicPlacement Placement, Transform[] Children) Make(int children)
    {
        var root = new GameObject("Balls");
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 40); // local values are recorded, not world ones
        var kids = Enumerable.Range(0, children).Select(i =>
        {
            var c = new GameObject($"Ball {i}");
            c.Transform.SetParent(root.Transform, false);
            c.Transform.LocalPosition = new Vector3(i * 0.3f, 1f + i, -0.1f * i);
            c.Transform.LocalEulerAngles = new Vector3(10f * i, 20f + i, 30f * i);
            return c.Transform;
        }).ToArray();
        var placement = root.AddComponent<PhysicPlacement>();
        placement.Data = new PhysicPlacementData { PosList = [new Vector3(9)], EulerList = [new Vector3(9)] };
        return (placement, kids);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares each axis to three decimals, leaving room for rounding when angles are set and
        // read back.
        for (int k = 0; k < 3; k++) Assert.Equal(expected[k], actual[k], 3);
    }

    [Fact]
    public void Every_frame_records_the_children_in_order_and_restoring_puts_them_back()
    {
        var (placement, kids) = Make(3);
        Frames(1);
        var data = placement.Data!;
        Assert.Equal(kids.Select(k => k.LocalPosition), data.PosList);
        Assert.Equal(kids.Select(k => k.LocalEulerAngles), data.EulerList);

        // A child moves: the next frame records the new place, replacing the old lists.
        kids[1].LocalPosition += Vector3.UnitX;
        Frames(1);
        Assert.Equal(3, data.PosList.Count);
        Assert.Equal(kids[1].LocalPosition, data.PosList[1]);

        // The lists are copied into new ones, so the saved values do not depend on what happens to
        // the component's own lists.
        var saved = new PhysicPlacementData { PosList = [.. data.PosList], EulerList = [.. data.EulerList] };
        // Recording is switched off before the children are zeroed, so the zeros are not taken as
        // new data. RefreshFromData is called directly and works on the disabled component.
        placement.Enabled = false;
        foreach (var k in kids) { k.LocalPosition = Vector3.Zero; k.LocalEulerAngles = Vector3.Zero; }
        placement.Data = saved;
        placement.RefreshFromData();
        for (int i = 0; i < kids.Length; i++)
        {
            AssertNear(saved.PosList[i], kids[i].LocalPosition);
            AssertNear(saved.EulerList[i], kids[i].LocalEulerAngles);
        }
    }

    [Fact]
    public void Recorded_data_survives_its_file_form()
    {
        var (placement, _) = Make(2);
        Frames(1);
        var json = System.Text.Json.JsonSerializer.Serialize(placement.Data, ContentJson.Options);
        var back = (PhysicPlacementData)ContentJson.Parse(json, typeof(PhysicPlacementData), "Placement/Test.json");
        Assert.Equal(placement.Data!.PosList, back.PosList);
        Assert.Equal(placement.Data.EulerList, back.EulerList);
    }

    [Theory]
    [InlineData(2, 3, "3 children but the data holds 2 positions and 3 rotations")]
    [InlineData(3, 1, "3 children but the data holds 3 positions and 1 rotations")]
    public void Restoring_from_shorter_lists_than_there_are_children_is_refused_and_moves_nothing(int positions, int angles, string message)
    {
        var (placement, kids) = Make(3);
        // None of the children stands at (1, 1, 1), the position in the data, so even a partly
        // applied restore would show.
        var before = kids.Select(k => k.LocalPosition).ToArray();
        placement.Data = new PhysicPlacementData
        {
            PosList = [.. Enumerable.Repeat(Vector3.One, positions)],
            EulerList = [.. Enumerable.Repeat(Vector3.One, angles)],
        };
        var e = Assert.Throws<InvalidOperationException>(placement.RefreshFromData);
        Assert.Contains("'Balls'", e.Message);
        Assert.Contains(message, e.Message);
        // With three positions and one rotation the positions alone would have sufficed, yet no
        // child has moved: both lists are checked before anything is applied.
        Assert.Equal(before, kids.Select(k => k.LocalPosition));
    }

    [Fact]
    public void Longer_lists_restore_the_children_there_are()
    {
        var (placement, kids) = Make(2);
        // Two children take the first two entries; the third entry is left unused and raises no
        // error.
        placement.Data = new PhysicPlacementData { PosList = [Vector3.One, Vector3.UnitY, Vector3.UnitZ], EulerList = [Vector3.Zero, Vector3.Zero, Vector3.Zero] };
        placement.RefreshFromData();
        Assert.Equal(Vector3.UnitY, kids[1].LocalPosition);
    }

    [Fact]
    public void Without_data_nothing_is_recorded_and_restoring_says_so()
    {
        var (placement, _) = Make(1);
        placement.Data = null;
        // A frame with null Data must not create any, otherwise the restore below would find lists
        // and not report that there is no data.
        Frames(1);
        Assert.Contains("no data", Assert.Throws<InvalidOperationException>(placement.RefreshFromData).Message);
    }
}
