/*
 * Feeds bucket counts to the Stars component of a small JSON level and checks its stars, masks,
 * particles and animations. Boot builds the level for a given requirement, and the tests then call
 * Star directly instead of dropping balls. Counters, masks and particles are checked straight
 * after a call, while animator states are read after two frames. Each test owns the harness that
 * Boot returns and must dispose it.
 */
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Tests.Support;
using static Gatefall.Tests.Support.GateLevels;

namespace Gatefall.Tests.Behaviour;

/// <summary>The star display of a small level, fed bucket counts one by one as balls arrive.</summary>
public sealed class StarsTests
{
    /// <summary>
    /// The doubled dollar sign keeps single braces as JSON and makes {{need}} the inserted value.
    /// The bar, masks and sparkles start inactive, so a test that finds one active knows that the
    /// component switched it on. The sparkles also have playOnAwake off, so activation alone does
    /// not start them.
    /// </summary>
    private static string StarsLevel(int need) => $$"""
        { "name": "L", "components": [ { "type": "Level", "levelNeed": {{need}}, "ballPar": { "ref": "ballPar" },
            "bucketBall": { "ref": "Bucket/Counted" }, "stars": { "ref": "Stars" } } ],
          "children": [
            { "name": "ballPar", "children": [ { "name": "Holder" } ] },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] }, { "name": "Counted" } ] },
            { "name": "Stars", "components": [
                { "type": "Stars", "ThreeStar": { "ref": "Bar" }, "Mask": [ { "ref": "Bar/M1" }, { "ref": "Bar/M2" } ],
                  "fxstar": [ { "ref": "S1" }, { "ref": "S2" } ], "Fxin": { "ref": "Burst" },
                  "starAni": [ { "ref": "Bar/Star 2" }, { "ref": "Bar/Star 3" } ] },
                { "type": "Animator" } ],
              "children": [
                { "name": "Bar", "active": false, "children": [
                  { "name": "M1", "pos": [-1.25, 0, 0], "active": false }, { "name": "M2", "pos": [-1.25, 0, 0], "active": false },
                  { "name": "Star 2", "components": [ { "type": "Animator" } ], "children": [ { "name": "Lit" } ] },
                  { "name": "Star 3", "components": [ { "type": "Animator" } ], "children": [ { "name": "Lit" } ] } ] },
                { "name": "S1", "active": false, "components": [ { "type": "ParticleSystem", "playOnAwake": false, "looping": true, "rateOverTime": 10 } ] },
                { "name": "S2", "active": false, "components": [ { "type": "ParticleSystem", "playOnAwake": false, "looping": true, "rateOverTime": 10 } ] },
                { "name": "Burst", "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] } ] } ] }
        """;

    private static (GameHarness H, Stars Stars) Boot(int need)
    {
        var h = GateLevels.Boot(StarsLevel(need));
        return (h, h.Level.stars!);
    }

    /// <summary>
    /// Counting restarts at 1 on each call, so a second call on the same display first replays
    /// lower counts.
    /// </summary>
    private static void CountUpTo(Stars stars, int count)
    {
        for (int n = 1; n <= count; n++) stars.Star(n);
    }

    // Local x of a mask, or null while it is hidden.
    private static float? MaskX(Stars s, int i) => s.Mask[i]!.GameObject.ActiveSelf ? s.Mask[i]!.LocalPosition.X : null;

    /// <summary>
    /// For a requirement of 20 the stars fall at 20, 25 and 30. Each mask slides from -1.25 to 0
    /// over its five balls, 0.25 a ball: 22 puts the first at -1.25 + 2 × 0.25 = -0.75, and 27 does
    /// the same for the second. For a requirement of 2 the limits are 2, 2.5 and 3, so the count of
    /// 3 passes the last two together.
    /// </summary>
    public static TheoryData<int, int, int, float?, float?> Ratings => new()
    {
        // need, bucket count, stars, first mask, second mask
        { 20, 19, 0, null, null },
        { 20, 20, 1, -1.25f, null },
        { 20, 22, 1, -0.75f, null },
        { 20, 24, 1, -0.25f, null },
        { 20, 25, 2, 0f, -1.25f },
        { 20, 27, 2, 0f, -0.75f },
        { 20, 30, 3, 0f, 0f },
        { 20, 41, 3, 0f, 0f },
        { 2, 1, 0, null, null },
        { 2, 2, 1, -1.25f, null },
        { 2, 3, 3, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void Stars_come_at_the_requirement_and_at_one_and_a_quarter_and_one_and_a_half_times_it(
        int need, int count, int stars, float? mask0, float? mask1)
    {
        var (h, display) = Boot(need);
        using var _ = h;
        // The HUD is added before counting because its fast-forward object has to appear along
        // with the first star.
        var hud = AddHud();

        CountUpTo(display, count);

        Assert.Equal(need, display.numlev);
        Assert.Equal(stars, display.starnum);
        Assert.Equal(stars > 0, display.ThreeStar!.ActiveSelf);
        Assert.Equal(stars > 0, hud.FastForward!.ActiveSelf);
        AssertMask(mask0, MaskX(display, 0));
        AssertMask(mask1, MaskX(display, 1));
    }

    [Fact]
    public void Every_arrival_plays_the_burst_and_the_sparkles_follow_the_filling_segment()
    {
        var (h, display) = Boot(20);
        using var _ = h;

        // Three is far below the requirement, so the burst plays without a star and no sparkle is
        // shown.
        display.Star(3);
        Assert.True(display.Fxin!.IsPlaying);
        Assert.False(display.fxstar[0]!.GameObject.ActiveSelf);

        CountUpTo(display, 21);
        Assert.True(display.fxstar[0]!.IsPlaying);
        Assert.False(display.fxstar[1]!.GameObject.ActiveSelf);

        // At 26 the second segment (25 to 30) is filling; the first is complete, which shows as a
        // particle cap of 0 on its sparkle.
        CountUpTo(display, 26);
        Assert.Equal(0, display.fxstar[0]!.MaxParticles);
        Assert.True(display.fxstar[1]!.IsPlaying);

        display.Star(30);
        Assert.Equal(0, display.fxstar[1]!.MaxParticles);
    }

    [Fact]
    public void With_a_requirement_of_two_the_third_count_jumps_from_one_star_to_three_without_the_second_animation()
    {
        var (h, display) = Boot(2);
        using var _ = h;

        // Exactly the requirement gives one star, and the two frames let the animator enter its
        // shown state before the next count.
        display.Star(2);
        h.Frames(2);
        Assert.Equal(1, display.starnum);
        Assert.True(display.GetComponent<Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(StarsAnimations.ShownState));

        display.Star(3);
        h.Frames(2);

        Assert.Equal(3, display.starnum);
        Assert.True(display.an1);
        // The jump skips the step between one star and three, so an2 stays unset and the first
        // star animator remains dim while the second is lit.
        Assert.False(display.an2);
        Assert.True(display.starAni[0]!.GetCurrentAnimatorStateInfo(0).IsName(StarsAnimations.DimState));
        Assert.True(display.starAni[1]!.GetCurrentAnimatorStateInfo(0).IsName(StarsAnimations.LitState));
        Assert.False(display.starAni[0]!.Transform.Find("Lit")!.GameObject.ActiveSelf);
        Assert.True(display.starAni[1]!.Transform.Find("Lit")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With a requirement of 0 all three limits are 0, so even a count of 0 reaches them and both
    /// masks end at 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_no_requirement_the_first_arrival_gives_three_stars(int count)
    {
        var (h, display) = Boot(0);
        using var _ = h;

        display.Star(count);

        Assert.Equal(3, display.starnum);
        AssertMask(0f, MaskX(display, 0));
        AssertMask(0f, MaskX(display, 1));
    }

    [Fact]
    public void A_count_that_jumps_past_every_threshold_lights_the_last_star_even_as_the_bar_appears()
    {
        var (h, display) = Boot(20);
        using var _ = h;

        // One call passes 20, 25 and 30. The last star's animator sits under the bar, which was
        // inactive until this same call, so its lit animation must still take hold.
        display.Star(31);
        h.Frames(2);

        Assert.Equal(3, display.starnum);
        Assert.True(display.starAni[1]!.GetCurrentAnimatorStateInfo(0).IsName(StarsAnimations.LitState));
    }

    /// <summary>
    /// Null stands for a hidden mask, which differs from a mask at 0. Positions are compared to
    /// four decimals because they are float results.
    /// </summary>
    private static void AssertMask(float? expected, float? actual)
    {
        if (expected is null) Assert.Null(actual);
        else
        {
            Assert.NotNull(actual);
            Assert.Equal(expected.Value, actual.Value, 4);
        }
    }
}
