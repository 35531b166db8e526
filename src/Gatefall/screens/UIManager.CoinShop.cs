using Gatefall.Platform;

namespace Gatefall.Screens;

public sealed partial class UIManager
{
    /// <summary>The coin shop, opened from the hall.</summary>
    public GameObject? CoinShopTemplate;

    private GameObject? m_coinShop;

    /// <summary>Opens the coin shop in the pop-up layer unless one is open; it closes itself.</summary>
    public void ShowCoinShop()
    {
        if (m_coinShop is { IsLive: true }) return;
        m_coinShop = Create(CoinShopTemplate, Popup);
    }

    /// <summary>The open coin shop, or null.</summary>
    public GameObject? CoinShop => m_coinShop is { IsLive: true } shop ? shop : null;
}
