using System.Globalization;
using System.Numerics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>
/// The coin counter: the number on a pill that widens with its digits, bound to the profile's <c>Coins</c>
/// from its first frame until it is destroyed.
/// </summary>
/// <remarks>Main thread. The pill is <see cref="BaseWidth"/> units wide for one character and
/// <see cref="DigitWidth"/> more for each further one (a minus sign counts); scale the counter's object to
/// size it on a screen. The bump animations are for bindings; a missing player makes them do nothing.</remarks>
public sealed class CoinUI : Behaviour
{
    public const float BaseWidth = 60f, DigitWidth = 20f;

    /// <summary>The coin icon's bump animation; may be absent.</summary>
    public ClipPlayer? Icon;

    /// <summary>The number's bump animation; may be absent.</summary>
    public ClipPlayer? Num;

    public Text? CoinNum;

    /// <summary>The pill behind the number.</summary>
    public RectTransform? CoinBg;

    private IntAttrValue? m_coins;

    protected override void Start()
    {
        m_coins = Game.User.Coins;
        SetNum(m_coins.Value);
        m_coins.onChanged += SetNum;
    }

    protected override void OnDestroy()
    {
        if (m_coins is not null) m_coins.onChanged -= SetNum;
    }

    /// <summary>Shows <paramref name="num"/> and sizes the pill for its digits.</summary>
    public void SetNum(int num)
    {
        var text = num.ToString(CultureInfo.InvariantCulture);
        if (CoinNum is not null) CoinNum.text = text;
        if (CoinBg is not null) CoinBg.sizeDelta = new Vector2(WidthFor(text.Length), CoinBg.sizeDelta.Y);
    }

    /// <summary>Pill width for a number of <paramref name="characters"/> characters.</summary>
    public static float WidthFor(int characters) => BaseWidth + DigitWidth * Math.Max(0, characters - 1);

    public void PlayIconAnim() => Play(Icon);
    public void StopIconAnim() => Stop(Icon);
    public void PlayNumAnim() => Play(Num);
    public void StopNumAnim() => Stop(Num);

    private static void Play(ClipPlayer? player)
    {
        if (player is not null) new ClipPlayerAnimation(player).PlayFromStart();
    }

    private static void Stop(ClipPlayer? player)
    {
        if (player is null) return;
        var anim = new ClipPlayerAnimation(player);
        anim.Stop();
        anim.MoveToNormalizedTime(0f);
        anim.Enabled = false;
        anim.Stop();
    }
}
