using Gatefall.Economy;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// Brings the game to a screen a few frames after it starts, as a player would through the HUD's back button and
/// the hall's buttons: "hall", "coin-shop" (its first page), "coin-shop-2" (its second page) or
/// "coin-shop-draw" (the first page's buy button pressed, when the coins allow it). The shop opens on the page of
/// the worn skin; the opener slides to the page asked for.
/// </summary>
/// <remarks>Main thread; call <see cref="AfterFrame"/> after every frame of the run.</remarks>
public sealed class ScreenOpen(string target)
{
    public static readonly string[] Targets = ["hall", "coin-shop", "coin-shop-2", "coin-shop-draw"];

    /// <summary>Frames after the game scene's screens exist (past the splash) at which the hall is entered; the
    /// shop opens on the next one.</summary>
    public const int HallFrame = 5;

    private int _frames;
    private bool _drawPressed;

    /// <summary>The shop once it is open.</summary>
    public ShopScreen? Shop { get; private set; }

    public void AfterFrame(Runtime runtime)
    {
        runtime.RunAsCurrent(() =>
        {
            if (GamePlay.Instance is null || UIManager.Instance is null) return;
            _frames++;
            if (_frames == HallFrame) GamePlay.Instance?.EnterHallState();
            if (_frames == HallFrame + 1 && target != "hall") UIManager.Instance?.ShowCoinShop();
            if (_frames == HallFrame + 3 && UIManager.Instance?.CoinShop?.GetComponent<ShopScreen>() is { } shop)
            {
                Shop = shop;
                // The shop opens on the worn skin's page, so the asked-for page may be a slide away.
                int page = target == "coin-shop-2" ? 1 : 0;
                if (shop.CurrentPage < page) shop.OnClickNextPage();
                else if (shop.CurrentPage > page) shop.OnClickLastPage();
            }
            if (target == "coin-shop-draw" && !_drawPressed && Shop is { Sliding: false, CurrentPage: 0 } open)
            {
                _drawPressed = true;
                open.OnClick100Buy();
            }
        });
    }
}
