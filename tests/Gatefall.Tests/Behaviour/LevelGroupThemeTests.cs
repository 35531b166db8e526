using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// Each group of ten levels has its own colours: the sky's gradient, the maze's walls and back plate, and a tint over
/// the bucket (over whatever skin is worn). A level puts them on as it starts, on copies of the shared materials.
/// </summary>
public sealed class LevelGroupThemeTests
{
    [Theory]
    [InlineData(1, "Sky")]
    [InlineData(10, "Sky")]
    [InlineData(11, "Sunset")]
    [InlineData(20, "Sunset")]
    [InlineData(21, "Meadow")]
    [InlineData(30, "Meadow")]
    [InlineData(31, "Night")]
    [InlineData(40, "Night")]
    [InlineData(41, "Night")]
    [InlineData(0, "Sky")]
    public void A_level_takes_the_theme_of_its_group_of_ten(int level, string group)
    {
        Assert.Equal(group, GroupTheme.ForLevel(level).Name);
    }

    [Fact]
    public void No_two_groups_share_a_sky_or_a_wall_colour()
    {
        var groups = GroupTheme.Groups;
        Assert.Equal(4, groups.Count);
        Assert.Equal(groups.Count, groups.Select(g => g.SkyTop).Distinct().Count());
        Assert.Equal(groups.Count, groups.Select(g => g.SkyBottom).Distinct().Count());
        Assert.Equal(groups.Count, groups.Select(g => g.Wall).Distinct().Count());
        Assert.Equal(groups.Count, groups.Select(g => g.Back).Distinct().Count());
        Assert.All(groups, g => Assert.True(
            Color.TryParseHex(g.SkyTop, out _) && Color.TryParseHex(g.SkyBottom, out _) && Color.TryParseHex(g.Wall, out _)
            && Color.TryParseHex(g.Back, out _) && Color.TryParseHex(g.Bucket, out _), g.Name));
    }

    private sealed record Seen(Color? SkyTop, Color? SkyBottom, Color Wall, Color MazeBack, bool BucketBackDrawn,
        Material BucketWall, Material? Worn, Material SharedWall);

    private static Seen Observe(int level)
    {
        Seen? seen = null;
        LevelRun.Run(new LevelRunOptions
        {
            Level = level, Seed = 1, MaxSeconds = 0.5f,
            Observe = lv =>
            {
                var cam = Camera.Main;
                var walls = lv.Transform.Find("Maze/Walls")!.GetComponentsInChildren<MeshRenderer>();
                Assert.Single(walls.Select(w => w.SharedMaterial).Distinct());
                seen = new Seen(cam?.BackgroundColor, cam?.BackgroundColorBottom, walls[0].SharedMaterial.Color,
                    lv.Transform.Find("Maze/Back")!.GetComponent<MeshRenderer>()!.SharedMaterial.Color,
                    lv.Transform.Find("Bucket/Back")!.GetComponent<MeshRenderer>() is not null,
                    lv.Transform.Find("Bucket/Wall L")!.GetComponent<MeshRenderer>()!.SharedMaterial,
                    WornLook.Bucket, Platform.Content.Resources.Load<Material>(LevelComponentNames.MaterialWall)!);
            },
        });
        return seen ?? throw new Xunit.Sdk.XunitException($"level {level} was never observed");
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    [Theory]
    [InlineData(5)]
    [InlineData(16)]
    [InlineData(25)]
    public void A_started_level_paints_the_sky_the_maze_and_the_bucket_in_its_groups_colours(int level)
    {
        var theme = GroupTheme.ForLevel(level);
        var seen = Observe(level);

        Assert.Equal((Hex(theme.SkyTop), Hex(theme.SkyBottom)), (seen.SkyTop!.Value, seen.SkyBottom!.Value));
        Assert.Equal(Hex(theme.Wall), seen.Wall);
        Assert.Equal(Hex(theme.Back), seen.MazeBack);
        // The bucket's back plate is wider than the bucket: drawn in the group's colour it showed as a slab behind it.
        Assert.False(seen.BucketBackDrawn, "the bucket's back plate is drawn");
        // The shared wall material is left as content made it, for the next level of another group.
        Assert.Equal(Hex("#F2F4FA"), seen.SharedWall.Color);

        // The bucket keeps the worn skin's material under the group's tint (none for the first group).
        Assert.NotNull(seen.Worn);
        var worn = seen.Worn!;
        if (theme.BucketAmount <= 0f) Assert.Same(worn, seen.BucketWall);
        else
        {
            var want = Color.Lerp(worn.Color, Hex(theme.Bucket) with { A = worn.Color.A }, theme.BucketAmount);
            Assert.NotSame(worn, seen.BucketWall);
            Assert.Equal(want, seen.BucketWall.Color);
        }
    }
}
