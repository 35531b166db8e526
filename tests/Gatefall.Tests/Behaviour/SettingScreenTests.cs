/*
 * Checks the sound and vibration switches on the settings screen and on the stand-alone buttons,
 * what closing the screen does, and how it opens in the real game. The first class stores the
 * switch values, opens the screen, presses, then compares the stored value with the listener
 * volume, the sprite or the animator state. The order matters: stored values go in before opening,
 * because opening reads them, and a test's own volume goes in after. The last class opens the
 * screen through GameHarness and watches the log.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Audio;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The settings screen (from its shipped template) and the two stand-alone toggle buttons.</summary>
public sealed class SettingScreenTests : FreshProfileStore
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public override void Dispose()
    {
        _rt.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes a fresh copy of the template and runs one frame so that its start-up work is done
    /// before the caller looks. Stored switches must be set before this call.
    /// </summary>
    private SettingScreen Open()
    {
        var template = Gatefall.Platform.Content.Resources.Load<GameObject>("Screens/Settings/SettingScreen")!;
        var screen = GameObject.Instantiate(template).GetComponent<SettingScreen>()!;
        _rt.RunFrames(1, 0.05f);
        return screen;
    }

    // Listener volume before the toggle, stored switch before, switch after, volume after.
    public static TheoryData<float, bool, bool, float> SoundToggles => new()
    {
        { 1f, true, false, 0f },
        { 0f, false, true, 1f },
        { 0.5f, true, true, 1f },
        { 0.5f, false, false, 0f },
        // A volume of exactly 1 or 0 flips the switch even when it disagrees with the stored value.
        { 1f, false, false, 0f },
        { 0f, true, true, 1f },
    };

    /// <summary>
    /// A volume of exactly 1 turns sound off and exactly 0 turns it on. Anything between keeps the
    /// stored switch and moves the volume to match: 0.5 with true stored ends at 1, with false at
    /// 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundToggles))]
    public void The_sound_toggle_goes_by_the_listener_volume(float volume, bool stored, bool after, float volumeAfter)
    {
        Game.User.SoundEnable.Value = stored;
        var screen = Open();
        // Set after opening, since opening puts the volume to 1 or 0 from the stored switch and
        // would overwrite this case's value.
        AudioListener.Volume = volume;
        screen.ToggleSound();
        Assert.Equal(after, Game.User.SoundEnable.Value);
        Assert.Equal(volumeAfter, AudioListener.Volume);
        Assert.Equal(after ? screen.SoundOnSprite : screen.SoundOffSprite, screen.SoundImage!.sprite);
    }

    [Theory]
    [MemberData(nameof(SoundToggles))]
    public void The_sound_button_follows_the_same_rule(float volume, bool stored, bool after, float volumeAfter)
    {
        Game.User.SoundEnable.Value = stored;
        var obj = new GameObject("SoundButton");
        obj.AddComponent<Button>();
        var img = obj.AddComponent<Image>();
        var button = obj.AddComponent<SoundButton>();
        button.img = img;
        button.onSprite = new Sprite("on", 8, 8);
        button.offSprite = new Sprite("off", 8, 8);
        // The picture and both sprites are assigned before this first frame, in which the button
        // applies the stored switch to the volume.
        _rt.RunFrames(1, 0.05f);
        Assert.Equal(stored ? 1f : 0f, AudioListener.Volume);

        AudioListener.Volume = volume;
        obj.GetComponent<Button>()!.Press();
        Assert.Equal(after, Game.User.SoundEnable.Value);
        Assert.Equal(volumeAfter, AudioListener.Volume);
        Assert.Equal(after ? "on" : "off", img.sprite!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vibration_toggles_flip_the_switch_and_the_picture(bool stored)
    {
        Game.User.VibratorEnable.Value = stored;
        var screen = Open();
        Assert.Equal(stored ? screen.VibratorOnSprite : screen.VibratorOffSprite, screen.VibratorImage!.sprite);
        screen.ToggleVibrator();
        Assert.Equal(!stored, Game.User.VibratorEnable.Value);
        Assert.Equal(!stored ? screen.VibratorOnSprite : screen.VibratorOffSprite, screen.VibratorImage.sprite);

        // The screen has left the switch at the opposite of the stored case value, so this button
        // starts from there and its press brings the first value back.
        var obj = new GameObject("VibratorButton");
        obj.AddComponent<Button>();
        var button = obj.AddComponent<VibratorButton>();
        button.img = obj.AddComponent<Image>();
        button.onSprite = new Sprite("on", 8, 8);
        button.offSprite = new Sprite("off", 8, 8);
        _rt.RunFrames(1, 0.05f);
        Assert.Equal(!stored ? "on" : "off", button.img.sprite!.name);
        obj.GetComponent<Button>()!.Press();
        Assert.Equal(stored, Game.User.VibratorEnable.Value);
        Assert.Equal(stored ? "on" : "off", button.img.sprite!.name);
    }

    /// <summary>
    /// The two switches are set to opposite values, so a mix-up between them would show.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Opening_shows_both_switches_in_their_end_pose_and_a_press_plays_the_transition(bool sound, bool vibration)
    {
        Game.User.SoundEnable.Value = sound;
        Game.User.VibratorEnable.Value = vibration;
        var screen = Open();
        // On opening, each animator stands at the end of its state (time 1) without playing it. A
        // press enters the other state at time 0, and ten frames of 0.05 s give it 0.5 s to
        // finish.
        AssertState(screen.SoundAnim!, sound ? "On" : "Off", 1f);
        AssertState(screen.VibratorAnim!, vibration ? "On" : "Off", 1f);
        Assert.Equal(sound ? 1f : 0f, AudioListener.Volume);

        screen.OnClickSoundButton();
        AssertState(screen.SoundAnim!, !sound ? "On" : "Off", 0f);
        screen.OnClickVibratorButton();
        AssertState(screen.VibratorAnim!, !vibration ? "On" : "Off", 0f);
        _rt.RunFrames(10, 0.05f);
        AssertState(screen.SoundAnim!, !sound ? "On" : "Off", 1f);
    }

    private static void AssertState(Animator anim, string state, float normalized)
    {
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state), $"expected state {state}");
        // Normalized time can run past 1 once a state has played through, so it is capped before
        // comparing.
        Assert.Equal(normalized, Math.Min(1f, info.NormalizedTime), 2);
    }

    [Fact]
    public void Closing_removes_the_screen_and_puts_the_time_scale_back_to_1()
    {
        var screen = Open();
        // Set after opening, so closing has to write 1 itself, whatever value it finds.
        Time.TimeScale = 0.25f;
        screen.OnClickClose();
        // The check for the screen's removal comes after one more frame.
        _rt.RunFrames(1, 0.05f);
        Assert.False(screen.IsLive);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>The settings screen as the game opens it from the HUD, in the shipped scene.</summary>
public sealed class SettingScreenShippedTests
{
    [Fact]
    public void Opening_settings_fades_its_dim_in_with_no_warning()
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Width = 540, Height = 960 });
        h.RunSeconds(1.2f);
        // Marks where the log stands, so that lines from loading and play do not count against the
        // settings screen.
        int before = h.LogLines.Count;

        UIManager.Instance!.GameScreen!.OnClickSetting();
        h.Frames(2);
        // A missing Dim or group gives null here instead of throwing, which lets the log check
        // below report first.
        var dim = UIManager.Instance.Top!.Transform.GetChild(0).Find("Dim")?.GameObject.GetComponent<CanvasGroup>();
        float? early = dim?.alpha;
        h.RunSeconds(0.5f);

        Assert.DoesNotContain(h.LogLines.Skip(before), l => l.Contains("Warning", StringComparison.Ordinal) || l.Contains("no child", StringComparison.Ordinal));
        Assert.NotNull(dim);
        // After two frames the fade must still be under way; half a second later it must be
        // complete.
        Assert.InRange(early!.Value, 0f, 0.99f);
        Assert.Equal(1f, dim!.alpha, 3);
    }
}
