using System.Numerics;
using Gatefall.Feedback;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>
/// The coin flight: coin images that the "CoinFly" animation spreads out, then fly one after another to the coin
/// counter. The amount is split into shares (<see cref="CoinShares.Split"/>), one per coin, and each share is
/// added to <c>Coins</c> in one write as its coin lands, so the counter counts up and a game stopped mid-flight
/// keeps every coin already landed.
/// </summary>
/// <remarks>
/// Main thread. The children of <see cref="FlyCoinsAnim"/>'s object are the coins; the "CoinFly" animation
/// places them, makes them opaque and calls <see cref="OnCoinFlyAnimEnd"/> when they have spread. Callers do not
/// start a second flight while one runs (the tweens of the first would still credit their shares).
/// </remarks>
public sealed class CoinFly : Behaviour
{
    public const string FlyState = "CoinFly";
    public const string LandSound = "coin_reward_open";
    public const float MoveTime = 0.3f, LaunchGap = 0.05f, FadeTime = 0.1f, EndDelay = 0.1f;

    public Animator? FlyCoinsAnim;

    /// <summary>The object carrying the target <see cref="CoinUI"/>.</summary>
    public GameObject? m_coinui;

    /// <summary>The end event's type: copied with each flight made from a template, so a listener added to one flight
    /// never hears another (a plain event object would be shared by every copy of the template).</summary>
    [Serializable]
    public sealed class CoinFlyEndEvent : UiEvent;

    /// <summary>Raised 0.1 s after the last coin has landed.</summary>
    public CoinFlyEndEvent onCoinFlyEnd = new();

    private int m_num;
    private readonly List<Transform> m_coins = new();
    private readonly List<int> m_coinGets = new();
    private bool m_dismissed;

    /// <summary>Shares still to be credited, in launch order.</summary>
    public IReadOnlyList<int> PendingShares => m_coinGets;

    /// <summary>Coins still in flight.</summary>
    public int CoinsInFlight => m_coins.Count;

    public bool IsDismissed => m_dismissed;

    /// <summary>Starts a flight of <paramref name="coinNum"/> coins: shows every coin and plays the spreading animation.</summary>
    public void FlyCoin(int coinNum)
    {
        m_coins.Clear();
        m_num = coinNum;
        if (FlyCoinsAnim is null) return;
        foreach (var child in FlyCoinsAnim.Transform.Children) child.GameObject.SetActive(true);
        FlyCoinsAnim.Enabled = true;
        FlyCoinsAnim.Play(FlyState, 0, 0f);
    }

    /// <summary>Called by the "CoinFly" animation when the coins have spread: sends them to the counter.</summary>
    public void OnCoinFlyAnimEnd()
    {
        if (FlyCoinsAnim is null) return;
        var coins = FlyCoinsAnim.Transform.Children.ToList();
        m_coins.Clear();
        m_coinGets.Clear();
        m_coinGets.AddRange(CoinShares.Split(m_num, coins.Count));
        var target = TargetScreenPoint();
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            m_coins.Add(coin);
            float delay = LaunchGap * i;
            MoveTo(coin, target).SetDelay(delay).OnComplete(OnOneCoinFlyEnd);
            if (coin.GameObject.GetComponent<Image>() is { } image)
                image.DOFade(0f, FadeTime).SetDelay(delay + MoveTime - FadeTime).SetEase(Ease.Linear);
        }
        FlyCoinsAnim.Enabled = false;
    }

    public void Dismiss()
    {
        if (!m_dismissed) m_dismissed = true;
    }

    private void OnOneCoinFlyEnd()
    {
        if (m_coinGets.Count > 0)
        {
            int share = m_coinGets[0];
            m_coinGets.RemoveAt(0);
            var coins = Game.User.Coins;
            coins.Value = coins.Value + share;
        }
        if (m_coins.Count > 0) m_coins.RemoveAt(0);
        if (m_coins.Count == 0)
        {
            AudioManager.Instance?.PlaySound(LandSound, 1f);
            Invoke(nameof(OnCoinFlyEnd), EndDelay);
        }
    }

    private void OnCoinFlyEnd() => onCoinFlyEnd.Invoke();

    // Interface coins are laid out by their rectangles, so "the counter's position" is its centre on screen and a
    // coin flies there by its anchored position; a coin without a rectangle moves in the world.
    private Vector3 TargetScreenPoint()
    {
        if (m_coinui?.GetComponent<CoinUI>() is not { } ui) return Vector3.Zero;
        if (ui.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            var r = rect.screenRect;
            return new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f);
        }
        return ui.Transform.Position;
    }

    private static Tween MoveTo(Transform coin, Vector3 target)
    {
        if (coin.GameObject.GetComponent<RectTransform>() is not { } rect) return coin.DOMove(target, MoveTime);
        var r = rect.screenRect;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var k = coin.Parent?.GameObject.GetComponent<RectTransform>()?.pixelsPerUnit ?? Vector2.One;
        var offset = (new Vector2(target.X, target.Y) - centre) / new Vector2(MathF.Max(k.X, 1e-6f), MathF.Max(k.Y, 1e-6f));
        return rect.DOAnchorPos(rect.anchoredPosition + offset, MoveTime);
    }
}
