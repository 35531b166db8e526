using Gatefall.Platform;
using Gatefall.Platform.Animation;

namespace Gatefall.Economy;

/// <summary>
/// The skin shop's animated preview: one model object per named skin under <see cref="PlaySkins"/>, the stored
/// skin shown; a new random animation starts each time the model returns to its idle clip.
/// </summary>
/// <remarks>Main thread. Writes nothing to the store. <see cref="Instance"/> is the latest one created in this
/// runtime and is not cleared when it goes.</remarks>
public sealed class SkinShopPlayer : Behaviour
{
    private sealed class Slot { public SkinShopPlayer? Instance; }

    /// <summary>Name of the clip the preview rests in between animations.</summary>
    public const string IdleClip = "Idel";

    /// <summary>The animator's integer parameter that picks the next animation, 1 to 8.</summary>
    public const string StateParameter = "State";

    public static SkinShopPlayer? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance;

    /// <summary>One preview model object per named skin; object name = skin name.</summary>
    public GameObject[] PlaySkins = [];

    private int Skin_idx;
    private string? SkinName;
    private Animator? animator;

    public int ShownIndex => Skin_idx;

    public string? StoredName => SkinName;

    protected override void Awake()
    {
        Runtime.CurrentState<Slot>("The skin shop preview").Instance = this;
        (Skin_idx, SkinName) = SkinSwitch.Stored(PlaySkins);
        SkinSwitch.ShowOnly(PlaySkins, Skin_idx);
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        RandomAnima();
    }

    protected override void Update()
    {
        if (animator is null) return;
        var clips = animator.GetCurrentAnimatorClipInfo(0);
        if (clips.Count > 0 && clips[0].Clip?.Name == IdleClip) RandomAnima();
    }

    /// <summary>Sets "State" to a random whole number from 1 to 8.</summary>
    public void RandomAnima() => animator?.SetInteger(StateParameter, GameRandom.Shared.Range(1, 9));

    public int GetIdxByName(string str) => SkinSwitch.IndexOf(PlaySkins, str);

    /// <summary>Shows the model named <paramref name="str"/> (the first when none is); stores nothing.</summary>
    public void ChangePlaySkin(string str)
    {
        int a = GetIdxByName(str);
        SkinSwitch.Swap(PlaySkins, Skin_idx, a);
        Skin_idx = a;
    }
}
