using System.Collections;
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Gameplay;

/// <summary>
/// The root component of every level template: the container of balls in play, the container of balls
/// counted into the bucket, the requirement and the star display. Once the ball container is empty it
/// gives the verdict to the controller, 0.5 s later.
/// </summary>
/// <remarks>
/// Main thread. Created by the controller's level load and destroyed by the next one; its timed
/// sequences die with it. The verdict is started at most once per instance.
/// </remarks>
public sealed partial class Level : Behaviour
{
    public const string BucketName = "Bucket";
    public const string DestroyTriggerName = "DestroyTrigger 1";

    /// <summary>Container of the balls in play; gate copies are created under it.</summary>
    public Transform? ballPar;

    /// <summary>Container of the balls that left the maze towards the bucket.</summary>
    public Transform? bucketBall;

    /// <summary>Balls counted into the bucket (starts at the template's value).</summary>
    public int buckballnum;

    /// <summary>Recycling switch of destroy volumes, driven by the balls in fill volumes.</summary>
    public bool DesBall;

    /// <summary>Balls the level requires.</summary>
    public int levelNeed;

    public Stars? stars;

    /// <summary>The verdict has not yet been started.</summary>
    public bool first = true;

    /// <summary>Balls still in play plus balls already counted (the HUD's number).</summary>
    public int GetBallNums() => (ballPar?.ChildCount ?? 0) + buckballnum;

    protected override void Start()
    {
        // The bucket's floor trigger is shrunk to a sliver, whatever size the template drew it at.
        var trigger = Transform.Find(BucketName)?.Find(DestroyTriggerName)?.GameObject.GetComponent<BoxCollider>();
        if (trigger is not null) trigger.size = new Vector3(0.1f, 0.008f, 0.1f);
        else Log.Warning($"Level {Name}: no '{BucketName}/{DestroyTriggerName}' box collider.");
        var hud = GamePlay.Hud;
        hud?.SetScoreBall(GetBallNums());
        hud?.SetNeedScoreBall(buckballnum);
    }

    protected override void Update()
    {
        if (first && (ballPar is null || ballPar.ChildCount == 0))
        {
            first = false;
            StartCoroutine(VerdictCo());
        }
    }

    // A ball's bucket count lands one frame after it changes container, well inside this wait.
    private IEnumerator VerdictCo()
    {
        yield return new WaitForSeconds(0.5f);
        var controller = GamePlay.Instance;
        if (controller is null) yield break;
        if (buckballnum < levelNeed) controller.GameFail();
        else controller.GameSuccess();
    }
}
