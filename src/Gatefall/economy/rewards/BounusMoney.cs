using System.Collections;
using System.Globalization;
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;
using Gatefall.Screens;

namespace Gatefall.Economy;

/// <summary>
/// The bonus-coins pop-up: the coin balance, a button that pays <see cref="GAWrapper.BonusCoins"/> coins for a
/// rewarded video, and a next button that shows after 2 s. The coins come by a coin flight, each share written
/// once as its coin lands on the counter; the pop-up closes a second after the last one and opens the success screen.
/// </summary>
/// <remarks>Main thread only. Without a rewarded outcome nothing is paid and the buttons come back. A game closed
/// during the flight keeps exactly the coins that had landed.</remarks>
public sealed class BounusMoney : UISingletonScreen<BounusMoney>
{
    public const float GrantDelay = 0.2f, AfterFlight = 1f, FlightLimit = 5f;

    public GameObject? BtnNext;
    /// <summary>The coin flight; its <see cref="Economy.CoinFly.m_coinui"/> is the pop-up's counter.</summary>
    public GameObject? CoinFly;
    public GameObject? BtnVideo;
    public Text? CoinSum;
    /// <summary>The counter the coins fly to.</summary>
    public GameObject? Balance;
    /// <summary>Shows the amount on offer, "+5000".</summary>
    public Text? AmountText;

    private bool m_asking;
    private bool m_paying;

    /// <summary>A rewarded video is on its way.</summary>
    public bool IsWaitingForVideo => m_asking;

    /// <summary>The coins are on their way to the counter.</summary>
    public bool IsPaying => m_paying;

    protected override void Start()
    {
        ShowSum();
        if (AmountText is not null) AmountText.text = "+" + GAWrapper.BonusCoins.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(RewardPopups.ShowLater(BtnNext));
    }

    /// <summary>The bonus button: asks for a rewarded video and pays only when it earns its reward.</summary>
    public void ClickGetRewardCoins()
    {
        if (m_asking || m_paying) return;
        m_asking = true;
        GAWrapper.Instance?.PE_GoldClick(CurrentLevel, true);
        RewardedVideo.Request(rewarded =>
        {
            m_asking = false;
            if (!RewardPopups.IsOpen(this)) return;
            if (rewarded) StartCoroutine(GrantCo());
        });
    }

    public void ClickNoThanks()
    {
        if (m_asking || m_paying) return;
        GAWrapper.Instance?.PE_GoldClick(CurrentLevel, false);
        RewardPopups.CloseToSuccess(GameObject);
    }

    private IEnumerator GrantCo()
    {
        m_paying = true;
        yield return new WaitForSecondsRealtime(GrantDelay);
        BtnVideo?.SetActive(false);
        if (BtnNext is not null)
        {
            BtnNext.SetActive(false);
            GameObject.Destroy(BtnNext);
            BtnNext = null;
        }
        GAWrapper.Instance?.RE_VideoDoubleCoin();
        var fly = CoinFly?.GetComponent<CoinFly>();
        if (fly is null)
        {
            // No flight to carry them: the coins go to the balance in one write.
            var coins = Game.User.Coins;
            coins.Value = coins.Value + GAWrapper.BonusCoins;
        }
        else
        {
            bool landed = false;
            fly.onCoinFlyEnd.AddListener(() => landed = true);
            fly.m_coinui ??= Balance;
            CoinFly!.SetActive(true);
            fly.FlyCoin(GAWrapper.BonusCoins);
            // A flight that never ends (a template without coins) must not hold the way on for ever.
            float until = Time.UnscaledTime + FlightLimit;
            while (!landed && Time.UnscaledTime < until) yield return null;
        }
        ShowSum();
        yield return new WaitForSecondsRealtime(AfterFlight);
        RewardPopups.CloseToSuccess(GameObject);
    }

    private void ShowSum()
    {
        if (CoinSum is not null) CoinSum.text = Game.User.Coins.Value.ToString(CultureInfo.InvariantCulture);
    }

    private static int CurrentLevel => GamePlay.Instance?.CurrentLevel ?? 0;
}
