using System.CommandLine;
using System.Globalization;
using Gatefall.Desktop.Host;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall shop --headless [--buy 1|2] [--real-time] [--data-dir DIR]`: opens the coin shop on the profile from
/// the hall, as a player would, and prints its state (coins, the draws bought and the next price of each page, the
/// owned rows). With --buy it presses that page's buy button and runs until the draw has revealed its skin; with
/// --real-time the frames keep the pace of the clock, so the draw's animation takes as long as a player sees it.
/// </summary>
public sealed class ShopCommand : ICliCommand
{
    public int Order => 170;

    /// <summary>Printed (and flushed) right after the buy button is pressed: the draw is paid for and under way.</summary>
    public const string DrawingLine = "drawing";

    public Command Build()
    {
        var buy = new Option<int?>("--buy") { Description = "Press the buy button of page 1 or 2 and wait for the draw." };
        var realTime = new Option<bool>("--real-time") { Description = "Run the frames at the clock's pace (60 a second)." };
        var cmd = new Command("shop", "Open the coin shop on the profile, print its state, and optionally buy a draw.");
        cmd.Options.Add(buy);
        cmd.Options.Add(realTime);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            if (!parse.GetValue(CommonOptions.Headless))
            {
                Console.Error.WriteLine("shop runs without a window: pass --headless.");
                return 2;
            }
            if (parse.GetValue(buy) is { } page && page is not (1 or 2))
            {
                Console.Error.WriteLine("--buy must be 1 or 2.");
                return 2;
            }
            return Run(parse.GetValue(buy), parse.GetValue(realTime), parse.GetValue(CommonOptions.DataDir)?.FullName);
        });
        return cmd;
    }

    /// <summary>Opens the shop on the profile in <paramref name="dataDir"/> and, with a page, buys one draw there;
    /// the state is printed to <paramref name="output"/> (standard output by default). The soak buys through it too.</summary>
    internal static int Run(int? buyPage, bool realTime, string? dataDir, TextWriter? output = null)
    {
        var @out = output ?? Console.Out;
        var err = output is null ? Console.Error : output;
        var host = new HeadlessHost();
        var opener = new ScreenOpen(buyPage == 2 ? "coin-shop-2" : "coin-shop");
        int code = 0;
        bool pressed = false;
        int settle = 0;
        var settings = new HostSettings { Scene = GameBoot.GameScene, DataDir = dataDir, Frames = 60 * 60 };
        int exit = host.Run(settings, (rt, _) =>
        {
            if (realTime) Thread.Sleep(TimeSpan.FromSeconds(HeadlessHost.FrameSeconds));
            opener.AfterFrame(rt);
            if (opener.Shop is not { } shop || shop.Sliding || ++settle < 3) return;
            rt.RunAsCurrent(() =>
            {
                if (buyPage is { } p && !pressed)
                {
                    pressed = true;
                    int before = Game.User.Coins.Value;
                    if (p == 1) shop.OnClick100Buy(); else shop.OnClick1000Buy();
                    if (!shop.Drawing)
                    {
                        err.WriteLine($"The buy button of page {p} did nothing (coins {before}, price {shop.CurrentBuyCost}, offered {shop.BuyButtonOffered(out bool _)}).");
                        code = 1;
                        PrintState(shop, @out);
                        host.RequestQuit();
                        return;
                    }
                    @out.WriteLine($"{DrawingLine} skin {shop.LastWinner?.Data?.SkinId} for {before - Game.User.Coins.Value} coins");
                    @out.Flush();
                    return;
                }
                if (shop.Drawing) return;
                if (pressed) @out.WriteLine($"won skin {shop.LastWinner?.Data?.SkinId}");
                PrintState(shop, @out);
                host.RequestQuit();
            });
        });
        return exit != 0 ? exit : code;
    }

    private static void PrintState(ShopScreen shop, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        var skins = Game.SkinManager;
        output.WriteLine($"coins {Game.User.Coins.Value.ToString(c)}");
        for (int page = 0; page < 2; page++)
            output.WriteLine($"page {page + 1}: {shop.BuyCount(page).ToString(c)} draws bought, next price {shop.PriceFor(page).ToString(c)}, owned {string.Join(",", shop.Cells(page).Where(x => x.Data!.IsUnlock).Select(x => x.Data!.SkinId))}");
        output.WriteLine($"worn skin {skins.CurrentSkinId.Value.ToString(c)}");
    }
}
