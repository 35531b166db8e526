using System.Numerics;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;

namespace Gatefall.Gameplay;

/// <summary>
/// The chain platform's built-in state machine: "Idle" at rest, "Loaded" while the bool "HasBall" is set
/// (the links sway and the count label breathes). A chain whose animator has no controller of its own
/// gets this one.
/// </summary>
/// <remarks>Built once and shared; never changed after that. Tracks name the children "Links" and "Label".</remarks>
public static class ChainManAnimations
{
    public const string IdleState = "Idle";
    public const string LoadedState = "Loaded";

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Build()
    {
        var idle = new AnimationClip
        {
            Name = IdleState, Length = 0.01f,
            Tracks = [Rotate("Links", (0f, 0f)), Scale("Label", (0f, 1f))],
        };
        var loaded = new AnimationClip
        {
            Name = LoadedState, Length = 0.8f, Loop = true,
            Tracks =
            [
                Rotate("Links", (0f, 0f), (0.2f, 2.5f), (0.6f, -2.5f), (0.8f, 0f)),
                Scale("Label", (0f, 1f), (0.4f, 1.12f), (0.8f, 1f)),
            ],
        };
        return new AnimatorController
        {
            Parameters = [new AnimatorParameter { Name = ChainMan.HasBallParameter, Type = AnimatorParameterType.Bool }],
            Clips = [idle, loaded],
            Layers =
            [
                new AnimatorLayer
                {
                    DefaultState = IdleState,
                    States =
                    [
                        new AnimatorState { Name = IdleState, Clip = IdleState, Transitions = [When(LoadedState, AnimatorConditionMode.If)] },
                        new AnimatorState { Name = LoadedState, Clip = LoadedState, Transitions = [When(IdleState, AnimatorConditionMode.IfNot)] },
                    ],
                },
            ],
        };
    }

    private static AnimatorTransition When(string to, AnimatorConditionMode mode) =>
        new() { To = to, Conditions = [new AnimatorCondition { Parameter = ChainMan.HasBallParameter, Mode = mode }] };

    private static RotateTrack Rotate(string path, params (float Time, float Z)[] keys) =>
        new() { Path = path, Keys = [.. keys.Select(k => new Vector3Key { Time = k.Time, Value = new Vector3(0f, 0f, k.Z), Ease = Ease.InOutSine })] };

    private static ScaleTrack Scale(string path, params (float Time, float Value)[] keys) => ScaleTrack.Uniform(path, Ease.InOutSine, keys);
}
