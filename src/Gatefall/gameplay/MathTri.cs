using System.Globalization;
using System.Numerics;
using Gatefall.Feedback;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// A math gate: the trigger volume of a gate assembly that multiplies, subtracts or divides the balls
/// rolling through it. Each ball is processed at most once per gate identity (<see cref="TriTag"/>);
/// copies inherit the memory of the ball they were made from.
/// </summary>
/// <remarks>
/// Main thread. Entries arrive in the physics step; multiplication sequences and the pulse advance on the
/// frame loop and die with the gate. Assembly layout: this object is a child of the gate's root, whose first
/// child is the visible body (the part that pulses); <see cref="text"/> is the gate's label.
/// <see cref="otherBall"/>, <see cref="ball"/> and <see cref="rigiBall"/> are single fields shared by every
/// running sequence, so a second ball entering while a sequence runs hands its memory to the later copies
/// of both.
/// </remarks>
public sealed partial class MathTri : Behaviour
{
    /// <summary>Pool key of gate-made copies (the controller's ball template, instantiated).</summary>
    public const string PoolKey = "Ball(Clone)";

    public const float PulseScale = 1.3f;
    public const float PulseLegSeconds = 0.1f;
    public const float CopyIntervalSeconds = 0.05f;
    public const float SwallowRiseSeconds = 0.5f;
    public const float SwallowRise = 1f / 3f;

    public MathSign sign = MathSign.Mul;

    /// <summary>Copies per ball (Mul), balls still to swallow (Sub, counts down), divisor (Div).</summary>
    public int num;

    /// <summary>The gate's identity in balls' memories; gates sharing a tag act as one.</summary>
    public int TriTag;

    /// <summary>The coloured mesh of a multiplying gate.</summary>
    public MeshRenderer? mesh;

    public WorldLabel? text;

    /// <summary>Colours of multiplying gates: X3, X4, any other count, X6.</summary>
    public Material[] Muls = [];

    /// <summary>Effect shown for each swallowed ball; it rises a third of a unit and goes.</summary>
    public GameObject? SubOne;

    /// <summary>Rest scale of the gate body, taken before the first frame.</summary>
    public Vector3 scale1;

    /// <summary>A pulse of the gate body is running.</summary>
    public bool Playing;

    /// <summary>Body of the copy made last.</summary>
    public Rigidbody? rigiBall;

    /// <summary>The ball whose entry started the current multiplication.</summary>
    public Ball? otherBall;

    /// <summary>The copy made last.</summary>
    public Ball? ball;

    /// <summary>Balls processed so far by a dividing gate.</summary>
    public int divCount;

    /// <summary>The visible body: the first child of the gate's root, or null when the layout lacks it.</summary>
    private Transform? Body => Transform.Parent is { ChildCount: > 0 } root ? root.GetChild(0) : null;

    /// <summary>The multiplier colour for <paramref name="count"/>: 3, 4 and 6 have their own, every other count shares the third.</summary>
    public static int MaterialIndexFor(int count) => count switch
    {
        3 => 0,
        4 => 1,
        6 => 3,
        _ => 2,
    };

    /// <summary>The label of a multiplying gate: the factor a ball leaves with, itself and its <paramref name="copies"/>
    /// copies, so a gate that makes 2 copies reads X3 and turns 10 balls into 30 as it says.</summary>
    public static string MulLabel(int copies) => "X" + (copies + 1).ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        switch (sign)
        {
            case MathSign.Mul:
                int index = MaterialIndexFor(num);
                if (mesh is not null && index < Muls.Length && Muls[index] is { } material) mesh.SharedMaterial = material;
                else if (mesh is not null) Log.Warning($"Gate {GameObject.Path}: no multiplier material {index.ToString(CultureInfo.InvariantCulture)} for X{num.ToString(CultureInfo.InvariantCulture)}.");
                if (text is not null) text.Text = MulLabel(num);
                break;
            case MathSign.Sub:
                SetLabel("-");
                break;
        }
        if (Body is { } body) scale1 = body.LocalScale;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Ball.BallTag)) return;
        var body = other.attachedRigidbody;
        if (body is not null) body.mass = 1f;
        var entering = other.GetComponent<Ball>() ?? body?.GetComponent<Ball>();
        if (entering is null || entering.mathtris.Contains(TriTag)) return;
        entering.mathtris.Add(TriTag);
        Vibrator.VibratorMedium();
        GamePlay.Instance?.PlayAudio(0);
        switch (sign)
        {
            case MathSign.Sub: Subtract(entering, other); break;
            case MathSign.Mul: StartCoroutine(MultiplyCo(entering, other)); break;
            case MathSign.Div: Divide(entering); break;
        }
    }

    private void SetLabel(string prefix)
    {
        if (text is not null) text.Text = prefix + num.ToString(CultureInfo.InvariantCulture);
    }

    private static void RefreshHud()
    {
        if (GamePlay.Instance?.Level is { } level) GamePlay.Hud?.SetScoreBall(level.GetBallNums());
    }
}
