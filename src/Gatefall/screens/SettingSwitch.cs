using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;

namespace Gatefall.Screens;

/// <summary>
/// Gives the animator of a settings switch its states "On" and "Off": the child "Knob" slides across by
/// <see cref="knobTravel"/> units either side of the centre, and the child "Track" turns from <see cref="offColor"/>
/// to <see cref="onColor"/>.
/// </summary>
/// <remarks>Main thread only. An animator that already has a controller keeps it.</remarks>
public sealed class SettingSwitch : Behaviour
{
    public const float Duration = 0.22f;

    public float knobTravel = 52f;
    public Color onColor = new(0.239f, 0.745f, 0.431f);
    public Color offColor = new(0.78f, 0.81f, 0.87f);

    protected override void Awake() => Prepare(GameObject.GetComponent<Animator>());

    /// <summary>Sets the switch controller on <paramref name="animator"/> unless it has one; safe to call more than once.</summary>
    public static void Prepare(Animator? animator)
    {
        if (animator is not { Controller: null }) return;
        var owner = animator.GameObject.GetComponent<SettingSwitch>();
        animator.Controller = BuildController(owner?.knobTravel ?? 52f, owner?.onColor ?? new(0.239f, 0.745f, 0.431f), owner?.offColor ?? new(0.78f, 0.81f, 0.87f));
    }

    public static AnimatorController BuildController(float travel, Color on, Color off)
    {
        var toOn = Clip("On", -travel, travel, off, on);
        var toOff = Clip("Off", travel, -travel, on, off);
        var layer = new AnimatorLayer
        {
            DefaultState = "Off",
            States = [new AnimatorState { Name = "Off", Clip = "Off" }, new AnimatorState { Name = "On", Clip = "On" }],
        };
        return new AnimatorController { Layers = [layer], Clips = [toOn, toOff] };
    }

    private static AnimationClip Clip(string name, float fromX, float toX, Color from, Color to) => new()
    {
        Name = name,
        Length = Duration,
        Tracks =
        [
            new SlideTrack
            {
                Path = "Knob", Space = SlideSpace.Anchored,
                Keys = [new Vector3Key { Time = 0, Value = new Vector3(fromX, 0, 0) }, new Vector3Key { Time = Duration, Value = new Vector3(toX, 0, 0), Ease = Ease.OutBack }],
            },
            new ColorTrack
            {
                Path = "Track",
                Keys = [new ColorKey { Time = 0, Value = from }, new ColorKey { Time = Duration, Value = to, Ease = Ease.OutQuad }],
            },
        ],
    };
}
