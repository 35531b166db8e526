using System.Collections;
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Gameplay;

public sealed partial class Ball
{
    public const string BucketTag = "Bucket";
    public const string DestroyTag = "Destroy";
    public const string GuideTag = "Guide";
    public const string FillTag = "Fill";
    public const string ExitTag = "Exit";
    public const string ForwardGuideName = "Guide1";

    public const float GuideForce = 100000f;
    public const float GuideExitForce = 10000f;
    public const float ExitMass = 20f;
    public const float FillSeconds = 0.25f;

    private static Level? CurrentLevel => GamePlay.Instance?.Level;

    private static bool InResult => GamePlay.Instance is { GameState: GameState.Result };

    protected override void OnTriggerEnter(Collider other)
    {
        var level = CurrentLevel;
        if (level is null) return;
        switch (other.Tag)
        {
            case BucketTag:
                if (!isfirst) break;
                isfirst = false;
                GamePlay.Hud?.SetNeedScoreBall(level.buckballnum);
                level.stars?.Star(level.buckballnum);
                break;
            case DestroyTag:
                if (level.DesBall && !InResult) Park();
                break;
            case GuideTag:
                if (IS)
                {
                    IS = false;
                    StartCoroutine(BucketCo(level));
                }
                Transform.SetParent(level.bucketBall);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var level = CurrentLevel;
        if (level is null) return;
        switch (other.Tag)
        {
            case FillTag:
                timer += Time.FixedDeltaTime;
                if (timer >= FillSeconds)
                {
                    level.DesBall = true;
                    timer = 0f;
                }
                break;
            case GuideTag:
                // At mass 20 (after an exit) this is about 100 u/s gained per step: the guide volume is a
                // thin sheet across the funnel throat that slams counted balls into a thick bucket floor.
                float f = other.GameObject.Name == ForwardGuideName ? GuideForce : -GuideForce;
                rigi?.AddForce(other.Transform.Right * f, ForceMode.Force);
                break;
            case DestroyTag:
                if (mesh is not null) mesh.Enabled = false;
                if (level.DesBall && !InResult) Park();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var level = CurrentLevel;
        if (level is null) return;
        switch (other.Tag)
        {
            case GuideTag:
                rigi?.AddForce(new Vector3(0f, -GuideExitForce, 0f), ForceMode.Force);
                break;
            case FillTag:
                level.DesBall = false;
                timer = 0f;
                break;
            case DestroyTag:
                // A ball that only fell through the band while recycling was off is still in the bucket:
                // it shows again, so the pile the player sees holds every ball the counter counts.
                if (mesh is not null) mesh.Enabled = true;
                break;
            case ExitTag:
                // The volume's inner edge is flush with the wall's inside face, so a ball rolling along that wall
                // while the maze turns brushes it and leaves back into the maze: only one that is past the maze's
                // edge has gone out.
                if (!IsOutsideMaze(other.Transform, Transform.Position)) break;
                if (rigi is not null) rigi.mass = ExitMass;
                if (IS)
                {
                    IS = false;
                    StartCoroutine(BucketCo(level));
                }
                break;
        }
    }

    /// <summary>Whether <paramref name="position"/> (world space) lies past the edge of the maze that owns the exit
    /// volume <paramref name="exit"/>, judged in the maze's own frame so the maze's turn does not matter.</summary>
    /// <remarks>The maze's extent is its back plate's; a maze without one counts every leave as going out.</remarks>
    public static bool IsOutsideMaze(Transform exit, Vector3 position)
    {
        var maze = exit.Parent;
        var back = maze?.Find(BackPlateName);
        if (maze is null || back is null) return true;
        var local = maze.InverseTransformPoint(position) - back.LocalPosition;
        var half = back.LocalScale / 2;
        return MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y;
    }

    public const string BackPlateName = "Back";

    // Counted one frame after the ball leaves the maze; the level's verdict waits long enough for it.
    private IEnumerator BucketCo(Level level)
    {
        yield return null;
        if (!level.IsLive || GamePlay.Instance?.Level != level) yield break;
        Transform.SetParent(level.bucketBall);
        level.buckballnum += 1;
    }

    /// <summary>Moves the ball under the controller's parking transform and into the pool (inactive).</summary>
    public void Park()
    {
        var controller = GamePlay.Instance;
        if (controller is null) return;
        Transform.SetParent(controller.DuiXiang);
        DuiXiangChi.Instance.PutInPool(GameObject);
    }
}
