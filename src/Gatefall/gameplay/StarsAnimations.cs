using System.Numerics;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;

namespace Gatefall.Gameplay;

/// <summary>
/// The star display's built-in state machines: the display's own ("Hidden", then "Shown" on the trigger
/// "Star": the bar pops in) and one per later star ("Dim", then "Lit" on the trigger "Fill": the child
/// "Lit" appears with a punch). Animators of the display without a controller get these.
/// </summary>
/// <remarks>Built once and shared; never changed after that. Tracks name the children "ThreeStar" and "Lit".</remarks>
public static class StarsAnimations
{
    public const string HiddenState = "Hidden";
    public const string ShownState = "Shown";
    public const string DimState = "Dim";
    public const string LitState = "Lit";

    private static readonly Lazy<AnimatorController> SharedDisplay = new(BuildDisplay);
    private static readonly Lazy<AnimatorController> SharedStar = new(BuildStar);

    /// <summary>For the display object itself (trigger "Star").</summary>
    public static AnimatorController Display => SharedDisplay.Value;

    /// <summary>For the second and third stars (trigger "Fill").</summary>
    public static AnimatorController Star => SharedStar.Value;

    private static AnimatorController BuildDisplay() => TwoStates(Stars.StarTrigger,
        new AnimationClip { Name = HiddenState, Length = 0.01f },
        new AnimationClip
        {
            Name = ShownState, Length = 0.4f,
            Tracks = [Scale("ThreeStar", (0f, 0.5f), (0.25f, 1.12f), (0.4f, 1f))],
        });

    private static AnimatorController BuildStar() => TwoStates(Stars.FillTrigger,
        new AnimationClip
        {
            Name = DimState, Length = 0.01f,
            Tracks = [Active("Lit", false), Scale("", (0f, 1f))],
        },
        new AnimationClip
        {
            Name = LitState, Length = 0.45f,
            Tracks = [Active("Lit", true), Scale("", (0f, 0.6f), (0.22f, 1.45f), (0.45f, 1f))],
        });

    private static AnimatorController TwoStates(string trigger, AnimationClip first, AnimationClip second) => new()
    {
        Parameters = [new AnimatorParameter { Name = trigger, Type = AnimatorParameterType.Trigger }],
        Clips = [first, second],
        Layers =
        [
            new AnimatorLayer
            {
                DefaultState = first.Name,
                States =
                [
                    new AnimatorState
                    {
                        Name = first.Name, Clip = first.Name,
                        Transitions = [new AnimatorTransition { To = second.Name, Conditions = [new AnimatorCondition { Parameter = trigger }] }],
                    },
                    new AnimatorState { Name = second.Name, Clip = second.Name },
                ],
            },
        ],
    };

    private static ActiveTrack Active(string path, bool value) => new() { Path = path, Keys = [new BoolKey { Time = 0f, Value = value }] };

    private static ScaleTrack Scale(string path, params (float Time, float Value)[] keys) => ScaleTrack.Uniform(path, Ease.OutQuad, keys);
}
