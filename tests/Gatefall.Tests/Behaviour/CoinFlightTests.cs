/*
 * Checks how a coin reward is split into shares, flown to the counter and credited as each coin
 * lands. CoinShares.Split gives one share per coin; CoinFly.FlyCoin takes the amount, and
 * OnCoinFlyAnimEnd launches the coins one after another. Each landing adds its share to
 * Game.User.Coins, which reaches both the preference store and any live CoinUI. Build wires a bare
 * flight with a recording store for the timing and crediting tests, while the later tests use real
 * canvases, the hall screen and the shipped prefab.
 */
using System.Numerics;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Content;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The coin counter and the coin flight, crediting share by share as the coins land.</summary>
public sealed class CoinFlightTests
{
    /// <summary>
    /// Crosses ten amounts with five coin counts, including amounts smaller than the number of
    /// coins (1 over 13) and ones that don't divide evenly (105 over 10).
    /// </summary>
    public static TheoryData<int, int> Amounts()
    {
        var data = new TheoryData<int, int>();
        foreach (int amount in new[] { 1, 3, 9, 10, 19, 25, 100, 105, 999, 12345 })
        foreach (int coins in new[] { 1, 2, 7, 10, 13 })
            data.Add(amount, coins);
        return data;
    }

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Shares_add_up_to_the_amount_exactly_and_are_never_negative(int amount, int coins)
    {
        var shares = CoinShares.Split(amount, coins);
        Assert.Equal(amount, shares.Sum());
        Assert.All(shares, s => Assert.True(s >= 0));
        Assert.Equal(coins, shares.Count);
    }

    /// <summary>
    /// The equal share is the whole-number quotient: 105 over 10 gives nine coins 10 each and the
    /// last one 105 - 90 = 15. With fewer units than coins the quotient would be 0, so 3 over 10
    /// hands single units to the first two coins and keeps one for the last. A zero or negative
    /// amount, or no coins, gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(100, 10, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(105, 10, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 15 })]
    [InlineData(19, 10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 10 })]
    [InlineData(3, 10, new[] { 1, 1, 0, 0, 0, 0, 0, 0, 0, 1 })]
    [InlineData(25, 10, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 7 })]
    [InlineData(0, 10, new int[0])]
    [InlineData(-5, 10, new int[0])]
    [InlineData(7, 0, new int[0])]
    public void The_last_coin_carries_the_rest(int amount, int coins, int[] expected) =>
        Assert.Equal(expected, CoinShares.Split(amount, coins));

    /// <summary>
    /// What Build hands to a test. The test must dispose H; Ends holds the game time of each end
    /// event, so its length also tells how often the event fired.
    /// </summary>
    private sealed record Flight(GameHarness H, CoinFly Fly, CoinUI Ui, RecordingPreferenceStore Store, List<float> Ends);

    private static Flight Build(int coins, int startCoins)
    {
        var store = new RecordingPreferenceStore();
        // Stored before the harness starts, so the profile begins with this balance.
        store.SetInt(AttrName.Coins, startCoins);
        var h = GameHarness.Start(new GameHarnessOptions { Store = store });
        h.Frames(1);
        var counter = new GameObject("Counter");
        counter.Transform.Position = new Vector3(3, 9, 0);
        var ui = counter.AddComponent<CoinUI>();
        var anim = new GameObject("FlyCoins");
        var animator = anim.AddComponent<Animator>();
        // The children of the animator's object are the coins that fly, so their number sets the
        // number of shares.
        for (int i = 0; i < coins; i++) new GameObject($"Coin{i}").Transform.SetParent(anim.Transform);
        var fly = new GameObject("CoinFly").AddComponent<CoinFly>();
        fly.FlyCoinsAnim = animator;
        fly.m_coinui = counter;
        var ends = new List<float>();
        fly.onCoinFlyEnd.AddListener(() => ends.Add(h.Runtime.Time.Time));
        h.Frames(1);
        // Drops the writes made during setup, so that the recorded ones all come from the flight.
        store.Writes.Clear();
        return new Flight(h, fly, ui, store, ends);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(1, 10)]
    [InlineData(105, 7)]
    public void Each_landing_credits_its_share_once_to_the_store_and_the_end_event_follows_the_last(int amount, int coins)
    {
        var f = Build(coins, startCoins: 40);
        using var _ = f.H;
        f.Fly.FlyCoin(amount);
        float launch = f.H.Runtime.Time.Time;
        // The spreading animation's end event launches the flight.
        f.Fly.OnCoinFlyAnimEnd();
        var seen = new List<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            f.H.Frames(1);
            seen.Add(Game.User.Coins.Value);
        }
        var writes = f.Store.Writes.Where(w => w.Key == AttrName.Coins).Select(w => (int)w.Value).ToList();
        // Builds the running totals the store should see: 25 over 10 coins from 40 gives 42, 44
        // and so on to 58, then 65. A share of 0 still counts as a write, so an amount of 1 over
        // 10 coins expects ten of them.
        var expected = new List<int>();
        int total = 40;
        foreach (int share in CoinShares.Split(amount, coins)) expected.Add(total += share);
        Assert.Equal(expected, writes);
        Assert.Equal(40 + amount, f.Store.GetInt(AttrName.Coins));
        Assert.Equal(40 + amount, Game.User.Coins.Value);
        // The counter rose step by step, never past the amount.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
        Assert.Single(f.Ends);
        // The last coin leaves after coins - 1 gaps, flies for MoveTime, and the event follows
        // EndDelay later. With 10 coins the last landing is 0.05 x 9 + 0.3 = 0.75 s after the
        // launch.
        float due = CoinFly.EndDelay + CoinFly.MoveTime + CoinFly.LaunchGap * (coins - 1);
        // The tweens and the delayed call each finish on a frame boundary, so the end may come up to two frames late.
        Assert.True(MathF.Abs(f.Ends[0] - launch - due) <= 2 * GameHarness.FrameSeconds + 0.001f, $"ended {f.Ends[0] - launch} s after the launch, due {due}");
        // A count left above zero would mean that a landing was not accounted for.
        Assert.Equal(0, f.Fly.CoinsInFlight);
    }

    [Fact]
    public void A_flight_stopped_halfway_has_stored_exactly_the_coins_that_landed()
    {
        var f = Build(coins: 10, startCoins: 0);
        using var _ = f.H;
        f.Fly.FlyCoin(100);
        f.Fly.OnCoinFlyAnimEnd();
        // 0.3 s in flight plus 0.05 s per coin before it: after 0.46 s the first four have landed.
        f.H.RunSeconds(0.46f);
        // Landings fall at 0.30, 0.35, 0.40 and 0.45 s, the fifth not before 0.50 s. Each share is
        // 10, so 40 is stored and six shares are still pending.
        Assert.Equal(40, f.Store.GetInt(AttrName.Coins));
        Assert.Equal(4, f.Store.Writes.Count(w => w.Key == AttrName.Coins));
        Assert.Equal(6, f.Fly.PendingShares.Count);
    }

    /// <summary>
    /// The pill is 60 wide for one character and 20 wider for each further one: "12345" gives 60 +
    /// 4 x 20 = 140. The minus sign counts as a character, so -5 is as wide as 10. The height stays
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(9, "9", 60f)]
    [InlineData(10, "10", 80f)]
    [InlineData(-5, "-5", 80f)]
    [InlineData(12345, "12345", 140f)]
    public void The_counter_shows_coins_and_its_pill_widens_with_the_digits(int coins, string text, float width)
    {
        using var h = GameHarness.Start();
        var obj = new GameObject("Counter");
        var bg = new GameObject("Bg").AddComponent<RectTransform>();
        bg.Transform.SetParent(obj.Transform);
        bg.sizeDelta = new Vector2(60, 40);
        var label = new GameObject("Num").AddComponent<Text>();
        var ui = obj.AddComponent<CoinUI>();
        ui.CoinBg = bg;
        ui.CoinNum = label;
        h.Frames(1);

        Game.User.Coins.Value = coins;

        Assert.Equal(text, label.text);
        Assert.Equal(new Vector2(width, 40), bg.sizeDelta);
        // A destroyed counter must stop listening to the balance: the change to 3 may not reach
        // the old label.
        GameObject.DestroyImmediate(obj);
        Game.User.Coins.Value = 3;
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_hall_holds_a_coin_counter_bound_to_the_profile()
    {
        using var s = new ScreenScene();
        s.Game.EnterHallState();
        s.Run(0.5f);
        // Inactive counters are included so that a hidden duplicate would be found as well.
        var counters = s.Rt.FindObjectsOfType<CoinUI>(includeInactive: true);
        Assert.True(counters.Length == 1, $"{counters.Length} counters");
        var counter = counters[0];
        Assert.True(counter.IsActiveAndEnabled, "the counter is not shown with the hall");
        Game.User.Coins.Value = 1234;
        Assert.Equal("1234", counter.CoinNum!.text);
        // Four digits, so the pill must have the width the counter computes for 4.
        Assert.Equal(CoinUI.WidthFor(4), counter.CoinBg!.sizeDelta.X);
    }

    [Fact]
    public void Interface_coins_fly_onto_the_counter_on_screen_and_fade_out()
    {
        using var h = GameHarness.Start();
        h.Frames(1);
        var canvas = UiFactory.CreateCanvas("Coins Canvas");
        // The counter sits in a scaled group top left, the coins in another group in the middle of the screen.
        var top = UiFactory.CreateElement("Top", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -100), new Vector2(60, 40));
        // The scale makes local and screen coordinates differ, so a flight that aimed with the
        // counter's local position would miss it.
        top.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        var counter = top.GameObject.AddComponent<CoinUI>();
        var burst = UiFactory.CreateElement("Burst", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var images = new List<Image>();
        // Spreads six coins from x = -150 to 150 at two alternating heights, so each has a
        // different path to the counter.
        for (int i = 0; i < 6; i++) images.Add(UiFactory.CreateImage($"Coin{i}", burst, new Vector2(-150 + 60 * i, 40 * (i % 2)), new Vector2(60, 60), Color.Yellow));
        var fly = new GameObject("CoinFly").AddComponent<CoinFly>();
        fly.FlyCoinsAnim = burst.GameObject.AddComponent<Animator>();
        fly.m_coinui = counter.GameObject;
        h.Frames(1);

        fly.FlyCoin(60);
        fly.OnCoinFlyAnimEnd();
        // The sixth coin lands at about 0.05 x 5 + 0.3 = 0.55 s, so the second covers the whole
        // flight.
        h.RunSeconds(1f);

        var target = top.screenRect;
        foreach (var image in images)
        {
            // Compares centres in screen pixels, the one space shared by the two groups, and
            // allows 1 pixel either way.
            var r = image.GetComponent<RectTransform>()!.screenRect;
            Assert.InRange(r.X + r.Width / 2, target.X + target.Width / 2 - 1, target.X + target.Width / 2 + 1);
            Assert.InRange(r.Y + r.Height / 2, target.Y + target.Height / 2 - 1, target.Y + target.Height / 2 + 1);
            Assert.Equal(0f, image.color.A, 3);
        }
        Assert.Equal(60, Game.User.Coins.Value);
    }

    [Fact]
    public void The_shipped_flight_bursts_its_coins_then_lands_every_share_on_the_counter()
    {
        using var h = GameHarness.Start();
        h.Frames(1);
        var canvas = UiFactory.CreateCanvas("Coins Canvas");
        var counter = UiFactory.CreateElement("Counter", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -100), new Vector2(60, 40))
            .GameObject.AddComponent<CoinUI>();
        // Uses the real prefab, so its own animation and coin children are under test and not a
        // hand-built copy.
        var flight = GameObject.Instantiate(Resources.Load<GameObject>("Prefabs/UI/CoinFly")!, canvas.Transform);
        var fly = flight.GetComponent<CoinFly>()!;
        fly.m_coinui = counter.GameObject;
        int ends = 0;
        fly.onCoinFlyEnd.AddListener(() => ends++);
        h.Frames(1);
        // The coins stay hidden until a flight is asked for.
        Assert.All(flight.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        // OnCoinFlyAnimEnd is not called here: the prefab's own burst animation has to launch the
        // flight, or no coin would ever be credited.
        fly.FlyCoin(50);
        h.RunSeconds(0.3f);
        // Mid-burst: every coin is out, none has landed.
        Assert.All(flight.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(0, Game.User.Coins.Value);

        // Long enough for the rest of the burst, every landing and the end event, which must have
        // fired exactly once.
        h.RunSeconds(2f);
        Assert.Equal(50, Game.User.Coins.Value);
        Assert.Equal(1, ends);
        var target = counter.GetComponent<RectTransform>()!.screenRect;
        foreach (var coin in flight.Transform.Children)
        {
            var r = coin.GameObject.GetComponent<RectTransform>()!.screenRect;
            Assert.InRange(r.X + r.Width / 2, target.X + target.Width / 2 - 1, target.X + target.Width / 2 + 1);
        }
    }
}
