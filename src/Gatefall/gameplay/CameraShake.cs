using System.Collections;
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.Tweening;

namespace Gatefall.Gameplay;

/// <summary>
/// Shakes the camera it sits on by turning it a little about its up axis, with a full-screen
/// <see cref="Flash"/> that fades while it shakes. <see cref="ShakeIt"/> is the operation content binds
/// (a chain platform breaking, through <see cref="ChainBreakShake"/>); nothing in the game calls it directly.
/// </summary>
/// <remarks>
/// Main thread only. One shake runs at a time: a request while one runs resets its starting values
/// (<see cref="ShakeCamera()"/>, <see cref="ShakeIt"/>) or adds to it (<see cref="ShakeCamera(float, float)"/>)
/// instead of starting another, and does not flash again. The shake turns the camera about its rest pose:
/// the yaw it had before its first frame plus the shake's offset, so a camera turned half a turn to look
/// down -z keeps looking at the maze. The decay runs per frame, so a shake lasts about 0.7 s at 60 frames
/// per second for a duration of 0.5. The camera is left on the last shaken pose, which is within a
/// hundredth of the amount of its rest pose.
/// </remarks>
public sealed class CameraShake : Behaviour
{
    public const float FlashSeconds = 0.6f;
    /// <summary>The flash fades out completely, so it ends without a visible cut.</summary>
    public const float FlashEndAlpha = 0f;
    public const float EndDuration = 0.01f;
    public const float DurationDecay = 5.5f;

    /// <summary>The full-screen flash, active only while a shake shows it.</summary>
    public SpriteRenderer? Flash;

    /// <summary>Shake once before the first frame (to tune the values in a scene).</summary>
    public bool debugMode;

    /// <summary>Largest turn in degrees; becomes the default of <see cref="ShakeIt"/>.</summary>
    public float shakeAmount;

    /// <summary>Decay value the shake runs down from; becomes the default of <see cref="ShakeIt"/>.</summary>
    public float shakeDuration;

    /// <summary>Ease the camera towards each shaken pose instead of jumping to it.</summary>
    public bool smooth;

    /// <summary>Speed of the easing when <see cref="smooth"/> is set.</summary>
    public float smoothAmount = 5f;

    public float defaultShake;
    public float defaultDuration;

    private float shakePercentage;
    private float startAmount;
    private float startDuration;
    private bool isRunning;
    private float cameraXRot;
    private float cameraYRot;

    /// <summary>A shake sequence is running.</summary>
    public bool IsRunning => isRunning;

    /// <summary>The current amount as a share of the starting one (1 at the start, falling to 0).</summary>
    public float ShakePercentage => shakePercentage;

    protected override void Start()
    {
        if (debugMode) ShakeCamera();
        defaultShake = shakeAmount;
        defaultDuration = shakeDuration;
        var rest = Transform.EulerAngles;
        cameraXRot = rest.X;
        cameraYRot = rest.Y;
    }

    /// <summary>Shakes with the current amount and duration as the starting values.</summary>
    public void ShakeCamera()
    {
        startAmount = shakeAmount;
        startDuration = shakeDuration;
        if (!isRunning) StartCoroutine(Shake());
    }

    /// <summary>Adds to the current amount and duration and shakes from there.</summary>
    public void ShakeCamera(float amount, float duration)
    {
        shakeAmount += amount;
        startAmount = shakeAmount;
        shakeDuration += duration;
        startDuration = shakeDuration;
        if (!isRunning) StartCoroutine(Shake());
    }

    /// <summary>A fresh shake of the default amount and duration.</summary>
    public void ShakeIt()
    {
        shakeAmount = 0f;
        shakeDuration = 0f;
        ShakeCamera(defaultShake, defaultDuration);
    }

    private IEnumerator Shake()
    {
        isRunning = true;
        if (Flash is { } flash)
        {
            // A fade left from an earlier, shorter shake would hide this flash part-way.
            Tween.Kill(flash);
            flash.GameObject.SetActive(true);
            flash.Color = Color.White;
            Tween.Sequence()
                .Append(Tween.To(() => flash.Color, c => flash.Color = c, Color.White.WithAlpha(FlashEndAlpha), FlashSeconds))
                .Append(Tween.DelayedCall(0f, HideFlash, ignoreTimeScale: true))
                .SetTarget(flash);
        }
        while (shakeDuration > EndDuration)
        {
            float y = GameRandom.Shared.InsideUnitSphere.Y * shakeAmount;
            shakePercentage = startDuration > 0f ? shakeDuration / startDuration : 0f;
            shakeAmount = startAmount * shakePercentage;
            shakeDuration = float.Lerp(shakeDuration, 0f, Math.Clamp(Time.DeltaTime * DurationDecay, 0f, 1f));
            var target = EulerMath.FromEuler(cameraXRot, cameraYRot + y, 0f);
            Transform.LocalRotation = smooth
                ? Quaternion.Lerp(Transform.LocalRotation, target, Math.Clamp(Time.DeltaTime * smoothAmount, 0f, 1f))
                : target;
            yield return null;
        }
        HideFlash();
        isRunning = false;
    }

    private void HideFlash()
    {
        if (Flash is { IsLive: true } flash) flash.GameObject.SetActive(false);
    }
}
