/*
 * Carries out a gate's subtracting, dividing and multiplying on the balls that enter it. Subtract
 * and Divide take balls out of play through Park, which puts them in the DuiXiangChi pool;
 * MultiplyCo adds balls through TakeCopy, which asks that pool first. The operations share num,
 * which Subtract uses up as a counter while Divide and MultiplyCo only read it. MultiplyCo is a
 * coroutine, so its copies appear over several frames and it has to be started as one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tweening;

namespace Gatefall.Gameplay;

public sealed partial class MathTri
{
    private void Subtract(Ball entering, Collider col)
    {
        // A ball that arrives once the count is used up passes through untouched and cannot push
        // num below zero.
        if (num <= 0) return;
        Park(entering);
        var p = col.bounds.ClosestPoint(Transform.Position);
        ShowSwallow(p);
        num -= 1;
        SetLabel("-");
        RefreshHud();
        // The parent goes, not just this object, so what hangs beside the gate under it vanishes
        // too. With num at 2, the second ball gets here.
        if (num == 0 && Transform.Parent is { } root) GameObject.Destroy(root.GameObject);
    }

    private void Divide(Ball entering)
    {
        divCount += 1;
        // The zero test comes first because a remainder by zero throws. With num 3, balls 3, 6 and
        // 9 are swallowed and the others pass.
        if (num == 0 || divCount % num != 0) return;
        Park(entering);
        RefreshHud();
    }

    // The effect rides on the label so it turns with the maze; it goes with the gate if the gate goes first.
    private void ShowSwallow(Vector3 p)
    {
        if (SubOne is null) return;
        var anchor = text is not null ? text.Transform : Transform;
        var effect = GameObject.Instantiate(SubOne, anchor);
        effect.Transform.Position = p;
        effect.Transform.DOMove(p + anchor.Up * SwallowRise, SwallowRiseSeconds)
            .OnComplete(() => GameObject.Destroy(effect));
    }

    private IEnumerator MultiplyCo(Ball entering, Collider col)
    {
        var gate = Transform;
        var p = col.bounds.ClosestPoint(gate.Position);
        // A ball that came in from the gate's up side leaves through its down side, and the other way round.
        float away = gate.InverseTransformPoint(p).Y > 0f ? -1f : 1f;
        otherBall = entering;
        float push = GamePlay.Instance?.SpeedFrace ?? 0f;
        (entering.rigi ?? entering.GetComponent<Rigidbody>())?.AddForce(gate.Up * (away * push), ForceMode.Force);

        for (int i = 0; i < num; i++)
        {
            // Looked up again on each pass, since the level or the source ball may have gone
            // during the wait.
            var controller = GamePlay.Instance;
            var container = controller?.Level?.ballPar;
            if (controller is null || container is null || otherBall is null)
            {
                Log.Warning($"Gate {GameObject.Path}: no level ball container to put copies in.");
                yield break;
            }
            var copy = TakeCopy(controller, container);
            if (copy is null) yield break;
            ball = copy;
            var dir = gate.Up * away;
            rigiBall = copy.GetComponent<Rigidbody>();
            if (rigiBall is not null)
            {
                // Keeps the copy's speed but turns it to the exit side; a copy at rest stays at
                // zero and gets its motion from the force below.
                rigiBall.velocity = dir * rigiBall.velocity.Length();
                rigiBall.AddForce(dir * controller.SpeedFrace, ForceMode.Force);
            }
            Pulse();
            RefreshHud();
            yield return new WaitForSeconds(CopyIntervalSeconds);
        }
    }

    // A parked copy comes back first; only when none is parked is a new one made from the controller's template.
    private Ball? TakeCopy(GamePlay controller, Transform container)
    {
        var source = otherBall!;
        var pos = Transform.Position;
        if (DuiXiangChi.Instance.GetInPool(PoolKey) is { } parked)
        {
            var reused = parked.GetComponent<Ball>();
            parked.Transform.SetParent(container);
            parked.Transform.Position = pos;
            if (reused is null) return null;
            // A pooled ball still holds the entries of its earlier use, so they are dropped before
            // the source's are copied in.
            reused.mathtris.Clear();
            reused.mathtris.AddRange(source.mathtris);
            reused.Init();
            return reused;
        }
        if (controller.ball is not { } template)
        {
            Log.Warning($"Gate {GameObject.Path}: the controller has no ball template; X{num.ToString(CultureInfo.InvariantCulture)} makes no copies.");
            return null;
        }
        var made = GameObject.Instantiate(template.GameObject, pos, template.Transform.Rotation, container);
        var copy = made.GetComponent<Ball>();
        if (copy is null) return null;
        if (made.GetComponent<Rigidbody>() is { } body)
        {
            var v = body.velocity;
            // A new copy is at rest; normalising a zero vector would give it a speed of NaN.
            body.velocity = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
        }
        copy.mathtris.AddRange(source.mathtris);
        return copy;
    }

    private void Pulse()
    {
        // A pulse already running is left to finish; overlapping sequences would pull the scale
        // two ways.
        if (Playing || Body is not { } body) return;
        Playing = true;
        Tween.Sequence()
            .Append(body.DOScale(scale1 * PulseScale, PulseLegSeconds))
            .Append(body.DOScale(scale1, PulseLegSeconds))
            .OnComplete(() => Playing = false);
    }

    private static void Park(Ball b)
    {
        var obj = b.GameObject;
        obj.SetActive(false);
        // With no parking transform the ball keeps its present parent, but is still deactivated
        // and pooled.
        if (GamePlay.Instance?.DuiXiang is { } parking) obj.Transform.SetParent(parking);
        DuiXiangChi.Instance.PutInPool(obj);
    }
}
