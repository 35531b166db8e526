using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The camera shake on a camera turned half a turn to look down -z, as the game's is, with a flash child.
/// Frames are 1/16 s, so one frame's decay factor is 5.5 / 16 = 0.34375.
/// </summary>
public sealed class CameraShakeTests : RuntimeFixture
{
    private const float Amount = 0.6f, Duration = 0.5f;
    private const float Decay = 1f - 5.5f * Dt;
    private static readonly Quaternion Rest = EulerMath.FromEuler(0, 180, 0);

    // Each test draws the same shake every run: seed 1 unless the test names its own.
    private (CameraShake Shake, SpriteRenderer Flash) Make(Action<CameraShake>? setup = null, int seed = 1)
    {
        GameRandom.Shared.InitState(seed);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.LocalRotation = Rest;
        var flashObject = new GameObject("Flash");
        flashObject.Transform.SetParent(cam.Transform, false);
        var flash = flashObject.AddComponent<SpriteRenderer>();
        flash.CoversScreen = true;
        flashObject.SetActive(false);
        var shake = cam.AddComponent<CameraShake>();
        shake.Flash = flash;
        shake.shakeAmount = Amount;
        shake.shakeDuration = Duration;
        setup?.Invoke(shake);
        Frames(1); // before the first frame the amount and duration become the defaults
        return (shake, flash);
    }

    /// <summary>The camera's turn away from its rest pose about the up axis, in degrees, read from the rotation
    /// between the two poses: Euler angles near a half turn resolve only about 1e-5 degrees.</summary>
    private static float YawFromRest(Quaternion pose)
    {
        var turn = Quaternion.Conjugate(Rest) * pose;
        if (turn.W < 0f) turn = -turn;
        return 2f * MathF.Atan2(turn.Y, turn.W) * (180f / MathF.PI);
    }

    [Fact]
    public void The_first_frame_takes_the_amount_and_duration_as_defaults_and_the_camera_stays_at_rest()
    {
        var (shake, flash) = Make();
        Assert.Equal((Amount, Duration), (shake.defaultShake, shake.defaultDuration));
        Assert.False(shake.IsRunning);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.Equal(Rest, shake.Transform.LocalRotation);
    }

    [Fact]
    public void ShakeIt_twice_in_quick_succession_runs_one_sequence_restarted_from_the_defaults()
    {
        var (shake, _) = Make();
        shake.ShakeIt();
        Frames(2);
        Assert.True(shake.shakeDuration < Duration * Decay);

        shake.ShakeIt();
        Assert.Equal((Amount, Duration), (shake.shakeAmount, shake.shakeDuration));
        Frames(1);
        // Two sequences would decay the duration twice in this frame.
        Assert.Equal(Duration * Decay, shake.shakeDuration, 5);
        Assert.Equal(1f, shake.ShakePercentage, 5);
    }

    [Fact]
    public void ShakeCamera_with_values_adds_to_the_running_shake_without_starting_another()
    {
        var (shake, _) = Make();
        shake.ShakeIt();
        Frames(1);
        float amount = shake.shakeAmount, duration = shake.shakeDuration;

        shake.ShakeCamera(0.2f, 0.3f);
        Assert.Equal(amount + 0.2f, shake.shakeAmount, 5);
        Assert.Equal(duration + 0.3f, shake.shakeDuration, 5);
        Frames(1);
        Assert.Equal((duration + 0.3f) * Decay, shake.shakeDuration, 5);
        Assert.Equal(amount + 0.2f, shake.shakeAmount, 5); // the new start values: the share is 1
    }

    [Fact]
    public void ShakeCamera_without_values_restarts_the_share_from_where_the_shake_is()
    {
        var (shake, _) = Make();
        shake.ShakeIt();
        Frames(3);
        Assert.True(shake.ShakePercentage < 0.5f);
        float duration = shake.shakeDuration;

        shake.ShakeCamera();
        Frames(1);
        Assert.Equal(1f, shake.ShakePercentage, 5);
        Assert.Equal(duration * Decay, shake.shakeDuration, 5);
    }

    [Fact]
    public void The_shake_ends_once_the_duration_falls_to_a_hundredth()
    {
        var (shake, flash) = Make();
        shake.ShakeIt();
        // The first step runs in the call, then one per frame: 0.5 x 0.65625^n <= 0.01 from n = 10.
        Frames(9);
        Assert.True(shake.IsRunning);
        Frames(1);
        Assert.False(shake.IsRunning);
        Assert.True(shake.shakeDuration <= CameraShake.EndDuration);
        Assert.False(flash.GameObject.ActiveSelf);
    }

    // Without smoothing each frame jumps to a pose within the amount of the rest yaw; smoothing at 0 never moves.
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    public void The_camera_turns_only_about_its_rest_yaw(bool smooth, float smoothAmount)
    {
        var (shake, _) = Make(s => { s.smooth = smooth; s.smoothAmount = smoothAmount; });
        shake.ShakeIt();
        bool moved = false;
        for (int f = 0; f < 10; f++)
        {
            Frames(1);
            var euler = EulerMath.ToEuler(shake.Transform.LocalRotation);
            float yaw = YawFromRest(shake.Transform.LocalRotation);
            Assert.Equal(0f, EulerMath.Wrap180(euler.X), 3);
            Assert.Equal(0f, EulerMath.Wrap180(euler.Z), 3);
            Assert.InRange(MathF.Abs(yaw), 0f, Amount + 1e-4f);
            Assert.True(Vector3.Dot(shake.Transform.Forward, -Vector3.UnitZ) > 0.999f, "the camera keeps looking at the maze");
            moved |= MathF.Abs(yaw) > 1e-4f;
        }
        Assert.Equal(!smooth, moved);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(229)]
    [InlineData(287)]
    [InlineData(341)]
    public void Smoothing_moves_each_frame_only_its_share_of_the_way_to_the_shaken_pose(int seed)
    {
        // A sixteenth of the way per step. The first step runs in the call and the second in the frame, so the
        // pose is at most 1 - (15/16)^2 of the amount from rest, never the whole jump an unsmoothed step makes.
        // Seeds 229, 287 and 341 draw a second step that nearly undoes the first: the pose ends a few
        // ten-thousandths of a degree to the left of rest, which must still read as moved.
        var (shake, _) = Make(s => { s.smooth = true; s.smoothAmount = 1f; }, seed);
        shake.ShakeIt();
        Frames(1);
        float yaw = MathF.Abs(YawFromRest(shake.Transform.LocalRotation));
        Assert.InRange(yaw, 1e-6f, Amount * (1f - 15f / 16f * (15f / 16f)) + 1e-4f);
    }

    [Fact]
    public void The_flash_starts_opaque_fades_over_0_6_s_and_is_then_deactivated()
    {
        // A long shake, so the flash's own end is seen before the shake's.
        var (shake, flash) = Make(s => s.shakeDuration = 5f);
        shake.ShakeIt();
        Assert.True(flash.GameObject.ActiveSelf);
        Assert.Equal(Color.White, flash.Color);

        var alphas = new List<float>();
        for (int f = 0; f < 9; f++)
        {
            Frames(1);
            Assert.True(flash.GameObject.ActiveSelf);
            alphas.Add(flash.Color.A);
        }
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
        Assert.InRange(alphas[4], 0.18f, 0.28f); // 5/16 s of 0.6 s, eased out: (1 - 0.52)^2 = 0.23
        Assert.Equal((1f, 1f, 1f), (flash.Color.R, flash.Color.G, flash.Color.B));

        Frames(2);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.True(shake.IsRunning);
    }

    [Fact]
    public void A_second_request_while_running_does_not_flash_again()
    {
        var (shake, flash) = Make(s => s.shakeDuration = 5f);
        shake.ShakeIt();
        Frames(11);
        Assert.False(flash.GameObject.ActiveSelf);
        shake.ShakeIt();
        Frames(1);
        Assert.False(flash.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_shake_soon_after_a_short_one_keeps_its_whole_flash()
    {
        // 0.1 decays to a hundredth in 6 steps (0.3 s); the first flash's fade would run to 0.6 s.
        var (shake, flash) = Make(s => s.shakeDuration = 0.1f);
        shake.ShakeIt();
        Frames(6);
        Assert.False(shake.IsRunning);
        shake.shakeDuration = 0f;
        shake.ShakeCamera(0f, 5f);
        Frames(6); // past the end of the first flash's fade
        Assert.True(flash.GameObject.ActiveSelf);
        // 6/16 s into its own 0.6 s fade, eased out (the tweens' default): 1 - (1 - (1 - 0.625)^2) = 0.14.
        Assert.InRange(flash.Color.A, 0.1f, 0.2f);
    }

    [Fact]
    public void Debug_mode_shakes_before_the_first_frame_and_the_defaults_are_taken_after_its_first_step()
    {
        // The shake's first step runs inside the call, before the defaults are read: the amount is still
        // whole, the duration has decayed once.
        var (shake, flash) = Make(s => s.debugMode = true);
        Assert.True(shake.IsRunning);
        Assert.True(flash.GameObject.ActiveSelf);
        Assert.Equal(Amount, shake.defaultShake, 5);
        Assert.Equal(Duration * Decay, shake.defaultDuration, 5);
    }

    [Fact]
    public void Without_a_flash_the_camera_still_shakes()
    {
        var (shake, _) = Make(s => s.Flash = null);
        shake.ShakeIt();
        Frames(1);
        Assert.True(shake.IsRunning);
        Assert.NotEqual(Rest, shake.Transform.LocalRotation);
    }
}
