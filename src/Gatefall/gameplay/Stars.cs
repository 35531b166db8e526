using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Particles;

namespace Gatefall.Gameplay;

/// <summary>
/// The level's star display: the first star when the bucket count reaches the requirement, the second at
/// 1.25 times it and the third at 1.5 times, with two bars filling between the thresholds.
/// </summary>
/// <remarks>
/// Main thread. <see cref="Star"/> is called with the bucket count each time a ball first enters the bucket;
/// the rating only grows within an attempt. The success screen reads <see cref="starnum"/>, which stays
/// readable after the controller hides the display. Each mask slides along its local x from -1.25 (segment
/// empty) to 0 (segment full).
/// </remarks>
public sealed class Stars : Behaviour
{
    public const string StarTrigger = "Star";
    public const string FillTrigger = "Fill";

    /// <summary>Local x of a mask over an empty segment; 0 is a full one.</summary>
    public const float EmptyMaskX = -1.25f;

    /// <summary>The star bar, shown from the first star on.</summary>
    public GameObject? ThreeStar;

    /// <summary>Fill masks of the first and second bar segments.</summary>
    public Transform?[] Mask = [];

    /// <summary>Sparkles of the first and second segments.</summary>
    public ParticleSystem?[] fxstar = [];

    /// <summary>Burst played at every bucket arrival.</summary>
    public ParticleSystem? Fxin;

    /// <summary>The second and third stars, each with a trigger "Fill".</summary>
    public Animator?[] starAni = [];

    /// <summary>The level's requirement, copied before the first frame.</summary>
    public int numlev;

    /// <summary>The first star has been awarded.</summary>
    public bool acIs;

    /// <summary>The second star's animation has not yet been fired.</summary>
    public bool an1 = true;

    /// <summary>The third star's animation has not yet been fired.</summary>
    public bool an2 = true;

    /// <summary>Stars earned in this attempt, 0 to 3.</summary>
    public int starnum;

    protected override void Awake()
    {
        if (GetComponent<Animator>() is { Controller: null } own) own.Controller = StarsAnimations.Display;
        foreach (var a in starAni)
            if (a is { Controller: null }) a.Controller = StarsAnimations.Star;
    }

    protected override void Start()
    {
        if (GamePlay.Instance?.Level is { } level) numlev = level.levelNeed;
    }

    /// <summary>Rates the bucket count <paramref name="num"/> reached so far.</summary>
    public void Star(int num)
    {
        Fxin?.Play();
        if (num < numlev) return;
        if (!acIs)
        {
            acIs = true;
            GamePlay.Hud?.CloseLevAndResset();
            if (ThreeStar is not null) ThreeStar.SetActive(true);
            GetComponent<Animator>()?.SetTrigger(StarTrigger);
            starnum = 1;
        }
        float n = numlev, x = num;
        if (x < 1.25f * n)
        {
            PlaceMask(0, (x - n) / (0.25f * n) * 1.25f - 1.25f);
            StartSparkle(0);
        }
        else if (x < 1.5f * n)
        {
            if (an1)
            {
                At(starAni, 0)?.SetTrigger(FillTrigger);
                an1 = false;
                starnum = 2;
            }
            PlaceMask(0, 0f);
            PlaceMask(1, (x - 1.25f * n) / (0.25f * n) * 1.25f - 1.25f);
            StopSparkle(0);
            StartSparkle(1);
        }
        else
        {
            if (an2)
            {
                At(starAni, 1)?.SetTrigger(FillTrigger);
                an2 = false;
                starnum = 3;
            }
            PlaceMask(0, 0f);
            PlaceMask(1, 0f);
            StopSparkle(0);
            StopSparkle(1);
        }
    }

    private void PlaceMask(int i, float x)
    {
        if (At(Mask, i) is not { } mask) return;
        mask.LocalPosition = new Vector3(x, 0f, 0f);
        mask.GameObject.SetActive(true);
    }

    private void StartSparkle(int i)
    {
        if (At(fxstar, i) is not { } fx) return;
        fx.GameObject.SetActive(true);
        if (!fx.IsPlaying) fx.Play();
    }

    private void StopSparkle(int i)
    {
        if (At(fxstar, i) is { } fx) fx.MaxParticles = 0;
    }

    private static T? At<T>(T?[] items, int i) where T : class => i < items.Length ? items[i] : null;
}
