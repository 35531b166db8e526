using System.Collections;
using System.Globalization;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// A chain platform: the trigger volume on a platform hung from a chain. It counts the balls resting on
/// it against its capacity and, once it has been full for a second, removes <see cref="Chain"/> so the
/// load falls through, and raises the controller's <see cref="GamePlay.onChainBreak"/>.
/// </summary>
/// <remarks>
/// Main thread. Entries and exits arrive in the physics step. Balls on the platform weigh 0.01 until they
/// leave or the platform goes. The label's colour lives in its font material, which every label drawn
/// with that material shares: a full platform recolours all of them until it empties again.
/// </remarks>
public sealed class ChainMan : Behaviour
{
    public const string HasBallParameter = "HasBall";
    public const float ReleaseSeconds = 1f;
    public const float LoadedMass = 0.01f;

    /// <summary>The object removed when the platform is full.</summary>
    public GameObject? Chain;

    /// <summary>Balls needed to break the chain.</summary>
    public int NeedCount;

    /// <summary>Balls inside the volume right now.</summary>
    public int CurrCount;

    /// <summary>Shows "CurrCount/NeedCount".</summary>
    public WorldLabel? text;

    /// <summary>Every ball body that ever entered, in entry order; given back its mass when the platform goes.</summary>
    public List<Rigidbody> balls = [];

    /// <summary>State machine with the bool "HasBall".</summary>
    public Animator? anim;

    /// <summary>Face colour of the label once the platform is full.</summary>
    public Color color = Color.White;

    /// <summary>"HasBall" was last set to true.</summary>
    public bool hasBall;

    protected override void Awake()
    {
        if (anim is { Controller: null }) anim.Controller = ChainManAnimations.Controller;
    }

    protected override void Start()
    {
        SetFaceColor(Color.White);
        UpdateLabel();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Ball.BallTag)) return;
        if (other.attachedRigidbody is { } body)
        {
            body.mass = LoadedMass;
            balls.Add(body);
        }
        CurrCount += 1;
        UpdateLabel();
        if (CurrCount > 0 && CurrCount < NeedCount && !hasBall) SetHasBall(true);
        if (CurrCount >= NeedCount)
        {
            SetHasBall(false);
            SetFaceColor(color);
            StartCoroutine(ReleaseCo());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Ball.BallTag)) return;
        // A parked or destroyed ball still answers with the body it had; writing it is harmless.
        if (other.attachedRigidbody is { } body) body.mass = 1f;
        CurrCount -= 1;
        UpdateLabel();
        if (CurrCount > 0)
        {
            if (CurrCount < NeedCount && !hasBall) SetHasBall(true);
        }
        else
        {
            CurrCount = 0;
            SetHasBall(false);
            SetFaceColor(Color.White);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var body in balls)
            if (body.IsLive) body.mass = 1f;
    }

    // Every entry at or above capacity starts its own wait; whichever ends with the platform still full breaks it.
    private IEnumerator ReleaseCo()
    {
        yield return new WaitForSeconds(ReleaseSeconds);
        if (CurrCount >= NeedCount && Chain is not null)
        {
            GameObject.Destroy(Chain);
            GamePlay.Instance?.onChainBreak.Invoke();
        }
    }

    private void SetHasBall(bool value)
    {
        anim?.SetBool(HasBallParameter, value);
        hasBall = value;
    }

    private void SetFaceColor(Color c) => text?.FontMaterial.SetColor(Material.FaceColorProperty, c);

    private void UpdateLabel()
    {
        if (text is not null) text.Text = CurrCount.ToString(CultureInfo.InvariantCulture) + "/" + NeedCount.ToString(CultureInfo.InvariantCulture);
    }
}
