using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>The interface animations drawn in code; templates pick one by name.</summary>
public enum UiAnimationKind
{
    /// <summary>Animator: loops state "Hint", the child "Finger" swiping left and right.</summary>
    GuideHint,
    /// <summary>Animator: states "Idle" and "Click" (a short squash of the button).</summary>
    ButtonClick,
    /// <summary>Clip player: the child "Dim" fades in and the child "Card" pops in.</summary>
    PopIn,
    /// <summary>Clip player: as <see cref="PopIn"/>, then the stars "Card/Stars/Star1" to "Star3" pop one by one.</summary>
    PopInStars,
    /// <summary>Clip player: a slow breathing scale, looped.</summary>
    Pulse,
    /// <summary>Animator: loops state "Breathe", the object's scale swelling and settling; idle decorations
    /// (the hall's dots, the bucket's lamps) start it at a random point with <c>AnimStartRandom</c>.</summary>
    Breathe,
    /// <summary>Animator: state "CoinFly", the children "Coin1" to "Coin8" burst out of the middle into a ring,
    /// fading in, then the animation's end calls <c>OnCoinFlyAnimEnd</c> (the coin flight sends them to the counter).</summary>
    CoinFly,
    /// <summary>Animator: state "Play", a burst of light over a shop cell that swells and fades once (a skin unlocked).</summary>
    UnlockFlash,
}

/// <summary>
/// Gives the animator or clip player on this object one of the built-in interface animations, so templates
/// need not spell out keyframes. List it before the animator or player so it runs first.
/// </summary>
/// <remarks>Main thread only. Runs once, when the object is created; an animator that already has a controller, or a player that has a clip, is left alone.</remarks>
public sealed class UiAnimationPreset : Behaviour
{
    /// <summary>The looping state of <see cref="UiAnimationKind.Breathe"/>.</summary>
    public const string BreatheState = "Breathe";

    public UiAnimationKind preset;

    protected override void Awake()
    {
        if (GameObject.GetComponent<Animator>() is { Controller: null } animator)
            animator.Controller = ControllerFor(preset);
        if (GameObject.GetComponent<ClipPlayer>() is { Clip: null } player)
            player.Clip = ClipFor(preset);
        // The fade drives an alpha target; on a bare image it would overwrite the dim's own see-through colour,
        // so the dim fades through a group instead.
        if (preset is UiAnimationKind.PopIn or UiAnimationKind.PopInStars && Transform.Find("Dim") is { } dim
            && dim.GameObject.GetComponent<CanvasGroup>() is null)
            dim.GameObject.AddComponent<CanvasGroup>();
    }

    private static readonly Dictionary<UiAnimationKind, AnimatorController> Controllers = new();
    private static readonly Dictionary<UiAnimationKind, AnimationClip> Clips = new();

    public static AnimatorController ControllerFor(UiAnimationKind kind)
    {
        lock (Controllers)
        {
            if (Controllers.TryGetValue(kind, out var c)) return c;
            c = kind switch
            {
                UiAnimationKind.ButtonClick => States("Idle", Clip("Idle", false, 0.01f, Scale("", (0, 1f))), Clip("Click", false, 0.32f,
                    Scale("", (0, 1f), (0.08f, 0.82f), (0.2f, 1.08f), (0.32f, 1f))), ("Click", "Idle")),
                UiAnimationKind.Breathe => States(BreatheState, ClipFor(UiAnimationKind.Breathe)),
                UiAnimationKind.CoinFly => States(CoinFlyState, ClipFor(UiAnimationKind.CoinFly)),
                UiAnimationKind.UnlockFlash => States(UnlockFlashState, ClipFor(UiAnimationKind.UnlockFlash)),
                _ => States("Hint", ClipFor(UiAnimationKind.GuideHint)),
            };
            Controllers[kind] = c;
            return c;
        }
    }

    public static AnimationClip ClipFor(UiAnimationKind kind)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(kind, out var c)) return c;
            c = kind switch
            {
                UiAnimationKind.GuideHint => Clip("Hint", true, 2.0f,
                    new SlideTrack { Path = "Finger", Space = SlideSpace.Anchored, Keys = [Key(0, -170), Key(0.25f, -170), Key(0.95f, 170, Ease.InOutSine), Key(1.25f, 170), Key(1.95f, -170, Ease.InOutSine)] },
                    Scale("Finger", (0, 1f), (0.2f, 0.86f), (1.1f, 0.86f), (1.3f, 1f), (1.5f, 1f))),
                UiAnimationKind.Pulse => Clip("Pulse", true, 1.4f, Scale("", (0, 1f), (0.7f, 1.06f), (1.4f, 1f))),
                UiAnimationKind.Breathe => Clip(BreatheState, true, 1.6f, Scale("", (0, 1f), (0.8f, 1.14f), (1.6f, 1f))),
                UiAnimationKind.PopInStars => Clip("PopInStars", false, 1.0f, [.. PopInTracks(),
                    Scale("Card/Stars/Star1", (0, 0f), (0.3f, 0f), (0.45f, 1.25f), (0.55f, 1f)),
                    Scale("Card/Stars/Star2", (0, 0f), (0.42f, 0f), (0.57f, 1.25f), (0.67f, 1f)),
                    Scale("Card/Stars/Star3", (0, 0f), (0.54f, 0f), (0.69f, 1.25f), (0.79f, 1f))]),
                UiAnimationKind.CoinFly => CoinBurst(),
                UiAnimationKind.UnlockFlash => Clip(UnlockFlashState, false, 0.7f, Scale("", (0, 0.5f), (0.35f, 1.3f), (0.7f, 1.5f)),
                    new FadeTrack { Path = "", Keys = [new FloatKey { Time = 0, Value = 1 }, new FloatKey { Time = 0.3f, Value = 1 }, new FloatKey { Time = 0.7f, Value = 0 }] }),
                _ => Clip("PopIn", false, 0.5f, PopInTracks()),
            };
            Clips[kind] = c;
            return c;
        }
    }

    /// <summary>The one state of <see cref="UiAnimationKind.UnlockFlash"/>.</summary>
    public const string UnlockFlashState = "Play";

    /// <summary>The state and coins of <see cref="UiAnimationKind.CoinFly"/>.</summary>
    public const string CoinFlyState = "CoinFly";
    public const int CoinFlyCoins = 8;

    private static AnimationClip CoinBurst()
    {
        var tracks = new List<AnimationTrack>();
        for (int i = 0; i < CoinFlyCoins; i++)
        {
            // A ring of two radii, so the burst looks thrown rather than laid out.
            float angle = MathF.Tau * i / CoinFlyCoins + 0.3f;
            float radius = i % 2 == 0 ? 130f : 185f;
            var end = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            string path = $"Coin{i + 1}";
            float start = 0.03f * i;
            tracks.Add(new SlideTrack { Path = path, Space = SlideSpace.Anchored, Keys = [new() { Time = 0, Value = Vector3.Zero }, new() { Time = start, Value = Vector3.Zero }, new() { Time = start + 0.3f, Value = end, Ease = Ease.OutQuad }] });
            tracks.Add(new FadeTrack { Path = path, Keys = [new FloatKey { Time = 0, Value = 0 }, new FloatKey { Time = start + 0.1f, Value = 1 }] });
            tracks.Add(Scale(path, (0, 0.4f), (start, 0.4f), (start + 0.3f, 1f)));
        }
        var clip = Clip(CoinFlyState, false, 0.65f, [.. tracks]);
        return clip with { Events = [new AnimationEventData { Function = "OnCoinFlyAnimEnd" }] };
    }

    private static AnimationTrack[] PopInTracks() =>
    [
        new FadeTrack { Path = "Dim", Keys = [new FloatKey { Time = 0, Value = 0 }, new FloatKey { Time = 0.25f, Value = 1 }] },
        Scale("Card", (0, 0.6f), (0.3f, 1.04f), (0.42f, 1f)),
    ];

    private static AnimatorController States(string first, AnimationClip clip, AnimationClip? second = null, (string From, string To)? after = null)
    {
        var layer = new AnimatorLayer { DefaultState = first, States = [new AnimatorState { Name = first, Clip = clip.Name }] };
        var clips = new List<AnimationClip> { clip };
        if (second is not null)
        {
            var back = after is { } a ? new List<AnimatorTransition> { new() { To = a.To, HasExitTime = true, ExitTime = 1f } } : [];
            layer.States.Add(new AnimatorState { Name = second.Name, Clip = second.Name, Transitions = back });
            clips.Add(second);
        }
        return new AnimatorController { Layers = [layer], Clips = clips };
    }

    private static AnimationClip Clip(string name, bool loop, float length, params AnimationTrack[] tracks) =>
        new() { Name = name, Loop = loop, Length = length, Tracks = [.. tracks] };

    private static ScaleTrack Scale(string path, params (float Time, float Value)[] keys) =>
        new() { Path = path, Keys = [.. keys.Select(k => new Vector3Key { Time = k.Time, Value = new Vector3(k.Value, k.Value, 1f), Ease = Ease.OutQuad })] };

    private static Vector3Key Key(float time, float x, Ease ease = Ease.Linear) => new() { Time = time, Value = new Vector3(x, 0, 0), Ease = ease };
}
