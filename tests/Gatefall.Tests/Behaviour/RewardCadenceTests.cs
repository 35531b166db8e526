/*
 * Checks which pop-up follows a passed level, first on the choosing rule alone and then in a
 * running game. The first theory calls RewardCadence.Choose with every input given; the second
 * stores the last skin level, passes the level in a ScreenScene and uses Open to read back which
 * screen is up. Both turn a short tuning text into remote values and deliver them before the
 * choice is made.
 */
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Which pop-up follows a pass: the skin reward every few levels after <c>LastSkinRewardLevel</c>, the bonus
/// coins after three stars, the skin progress from level 3, each moved by its remote tuning value.</summary>
public sealed class RewardCadenceTests
{
    /// <summary>
    /// Turns "a=1;b=2" into a dictionary; null gives an empty one, which leaves the defaults in
    /// force. An entry without '=' or a repeated key throws.
    /// </summary>
    private static Dictionary<string, string> Tuning(string? text) =>
        (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);

    /// <summary>
    /// The skin reward falls whole gaps after the last one: with the default gap of 5 and a last
    /// level of 6, level 11 gets it and level 10 does not. It wins over the bonus coins at level 5
    /// with three stars, and gives way to progress when no skin is locked. A tuning value of 0
    /// switches its rule off, and a repeated pass opens nothing.
    /// </summary>
    public static TheoryData<int, int, bool, int, bool, string?, RewardPopupKind> Cases => new()
    {
        // level, stars, first pass, LastSkinRewardLevel, a skin locked, tuning, pop-up
        { 1, 0, true, 0, true, null, RewardPopupKind.None },
        { 2, 3, true, 0, true, null, RewardPopupKind.BonusCoins },
        { 2, 2, true, 0, true, null, RewardPopupKind.None },
        { 3, 0, true, 0, true, null, RewardPopupKind.Progress },
        { 5, 0, true, 0, true, null, RewardPopupKind.SkinReward },
        { 5, 3, true, 0, true, null, RewardPopupKind.SkinReward },
        { 5, 0, true, 0, false, null, RewardPopupKind.Progress },
        { 10, 0, true, 6, true, null, RewardPopupKind.Progress },
        { 11, 0, true, 6, true, null, RewardPopupKind.SkinReward },
        { 16, 0, true, 6, true, null, RewardPopupKind.SkinReward },
        { 5, 3, false, 0, true, null, RewardPopupKind.None },
        { 4, 0, true, 0, true, "skin_rw_lv=2", RewardPopupKind.SkinReward },
        { 5, 0, true, 0, true, "skin_rw_lv=0", RewardPopupKind.Progress },
        { 2, 3, true, 0, true, "bonus_stars=0", RewardPopupKind.None },
        { 2, 2, true, 0, true, "bonus_stars=2", RewardPopupKind.BonusCoins },
        { 3, 0, true, 0, true, "progress_lv=0", RewardPopupKind.None },
        { 6, 0, true, 0, true, "progress_lv=7", RewardPopupKind.None },
        { 6, 0, true, 0, true, "skin_rw_lv=x", RewardPopupKind.Progress },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pop_up_follows_the_level_the_stars_the_last_skin_and_the_tuning(
        int level, int stars, bool firstPass, int lastSkin, bool locked, string? tuning, RewardPopupKind expected)
    {
        using var scope = new AnalyticsTestScope();
        // Choose takes no tuning argument, so the values must be delivered before it is called.
        scope.Remote.Deliver(Tuning(tuning));
        Assert.Equal(expected, RewardCadence.Choose(level, stars, firstPass, lastSkin, locked));
    }

    public static TheoryData<int, int, string?, RewardPopupKind> Passes => new()
    {
        // level reached and passed, stored LastSkinRewardLevel, tuning, what opens
        { 5, 0, null, RewardPopupKind.SkinReward },
        { 5, 2, null, RewardPopupKind.Progress },
        { 7, 2, null, RewardPopupKind.SkinReward },
        { 4, 0, "skin_rw_lv=4", RewardPopupKind.SkinReward },
        { 2, 0, null, RewardPopupKind.None },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_in_the_game_opens_the_pop_up_the_stored_last_skin_level_calls_for(int level, int lastSkin, string? tuning, RewardPopupKind expected)
    {
        // The last skin level is put in the store as the scene is set up, so the game finds it
        // there when the level is passed.
        using var s = new ScreenScene(level, store: st => st.SetInt(AttrName.LastSkinRewardLevel, lastSkin));
        s.Remote.Deliver(Tuning(tuning));

        s.Game.GameSuccess();
        // Gives the game half a second to open its screen before Open looks.
        s.Run(0.5f);

        Assert.Equal(expected, Open(s.Ui));
    }

    /// <summary>
    /// The success screen is checked last, so None means it is up with no reward pop-up found. If
    /// nothing is up it throws, so a screen that failed to open is not mistaken for None.
    /// </summary>
    internal static RewardPopupKind Open(UIManager ui) =>
        ui.OpenSkinReward is not null ? RewardPopupKind.SkinReward
        : BounusMoney.HasLiveInstance ? RewardPopupKind.BonusCoins
        : GunSkinScreen.HasLiveInstance ? RewardPopupKind.Progress
        : SuccScreen.HasLiveInstance ? RewardPopupKind.None
        : throw new InvalidOperationException("neither a reward pop-up nor the success screen is up");
}
