/*
 * Builds each shortcut on one call: the object goes to Tween.Value as state, with static accessors
 * that cast it back, and Value also binds it as the tween's target. Nothing is read at the call;
 * the getter first runs when the delay is over, so setters chained onto the returned handle still
 * shape the tween. A live component with a runtime uses that runtime's tween system, any other
 * state the current one. DOKill later finds top-level tweens by reference to the bound object.
 */
using System.Numerics;

namespace Gatefall.Platform.Tweening;

/// <summary>
/// Shortcut tweens bound to their target (they end when it is destroyed): transform positions and scale,
/// alpha, colour and anchored position. None captures a closure: they reach the target through static accessors.
/// </summary>
/// <remarks>Main thread only; a runtime must be current.</remarks>
public static class TweenExtensions
{
    /// <summary>
    /// Writes all three axes on each step, so beside a single-axis tween on the same transform,
    /// whichever advances later in the pass decides that axis.
    /// </summary>
    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        Tween.Value<Vector3, Vector3Ops>(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    /// <summary>
    /// Each write re-reads the position and replaces only X: at (1, 5, 0), writing 2 gives (2, 5,
    /// 0). DOMoveX and DOMoveY can therefore run together.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float end, float duration) =>
        Tween.Value<float, FloatOps>(t, static o => ((Transform)o).Position.X, static (o, v) => { var tr = (Transform)o; tr.Position = tr.Position with { X = v }; }, end, duration);

    public static Tween DOMoveY(this Transform t, float end, float duration) =>
        Tween.Value<float, FloatOps>(t, static o => ((Transform)o).Position.Y, static (o, v) => { var tr = (Transform)o; tr.Position = tr.Position with { Y = v }; }, end, duration);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.Value<Vector3, Vector3Ops>(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    public static Tween DOLocalMoveX(this Transform t, float end, float duration) =>
        Tween.Value<float, FloatOps>(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => { var tr = (Transform)o; tr.LocalPosition = tr.LocalPosition with { X = v }; }, end, duration);

    public static Tween DOLocalMoveY(this Transform t, float end, float duration) =>
        Tween.Value<float, FloatOps>(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => { var tr = (Transform)o; tr.LocalPosition = tr.LocalPosition with { Y = v }; }, end, duration);

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        Tween.Value<Vector3, Vector3Ops>(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>
    /// The axes share an end but keep their own starts: from (1, 2, 1) to 2, the linear halfway
    /// point is (1.5, 2, 1.5).
    /// </summary>
    public static Tween DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>Turns the local Euler angles (degrees, interpolated per axis, no shortest path).</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEulerDegrees, float duration) =>
        Tween.Value<Vector3, Vector3Ops>(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, endEulerDegrees, duration);

    /// <summary>
    /// For a type that implements both IAlphaTarget and IColorTarget, with neither interface
    /// derived from the other, a plain DOFade call is ambiguous and needs a cast.
    /// </summary>
    public static Tween DOFade(this IAlphaTarget target, float end, float duration) =>
        Tween.Value<float, FloatOps>(target, static o => ((IAlphaTarget)o).Alpha, static (o, v) => ((IAlphaTarget)o).Alpha = v, end, duration);

    /// <summary>
    /// Alpha is interpolated too, so a DOFade on the same target competes for that channel.
    /// </summary>
    public static Tween DOColor(this IColorTarget target, Color end, float duration) =>
        Tween.Value<Color, ColorOps>(target, static o => ((IColorTarget)o).Color, static (o, v) => ((IColorTarget)o).Color = v, end, duration);

    /// <summary>Tweens only the alpha of a colour target.</summary>
    public static Tween DOFade(this IColorTarget target, float end, float duration) =>
        Tween.Value<float, FloatOps>(target, static o => ((IColorTarget)o).Color.A, static (o, v) => { var c = (IColorTarget)o; c.Color = c.Color with { A = v }; }, end, duration);

    public static Tween DOAnchorPos(this IAnchoredPositionTarget target, Vector2 end, float duration) =>
        Tween.Value<Vector2, Vector2Ops>(target, static o => ((IAnchoredPositionTarget)o).AnchoredPosition, static (o, v) => ((IAnchoredPositionTarget)o).AnchoredPosition = v, end, duration);

    /// <summary>
    /// Keeps the Y found at each write, so it can run beside DOAnchorPosY, while DOAnchorPos
    /// overwrites both axes.
    /// </summary>
    public static Tween DOAnchorPosX(this IAnchoredPositionTarget target, float end, float duration) =>
        Tween.Value<float, FloatOps>(target, static o => ((IAnchoredPositionTarget)o).AnchoredPosition.X, static (o, v) => { var r = (IAnchoredPositionTarget)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, end, duration);

    public static Tween DOAnchorPosY(this IAnchoredPositionTarget target, float end, float duration) =>
        Tween.Value<float, FloatOps>(target, static o => ((IAnchoredPositionTarget)o).AnchoredPosition.Y, static (o, v) => { var r = (IAnchoredPositionTarget)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, end, duration);

    /// <summary>Kills every tween bound to this component; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => Tween.Kill(target, complete);

    /// <summary>
    /// Matches tweens bound to the game object itself, for instance through SetTarget; the
    /// transform shortcuts bind to the transform, so this does not find them.
    /// </summary>
    public static int DOKill(this GameObject target, bool complete = false) => Tween.Kill(target, complete);
}
