using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Tweening;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>
/// The coin shop: eighteen catalogue skins on two pages of nine cells. A tap on an owned skin wears it; each
/// page's buy button takes that page's price and draws one of the page's locked skins, which is unlocked and worn.
/// Each page counts its own purchases and prices the next one from its table. The worn skin's model stands on a
/// stage seen through a camera of its own, shown in the <see cref="ModelView"/> part of the screen.
/// </summary>
/// <remarks>
/// Main thread only. Made from its template by the screen manager and closed by its close button. The price and
/// the prize of a draw are stored in one transaction when the button is pressed; the highlight that follows only
/// reveals the winner, so a game stopped mid-draw has either paid and owns the skin or neither. While
/// <see cref="TouchMask"/> shows (a slide or a draw) no control can be pressed. The buy button is refreshed when a
/// page is applied and when a draw ends, not when the coins change.
/// </remarks>
public sealed partial class ShopScreen : Behaviour
{
    /// <summary>The stage camera; moved along its local x when the skin changes.</summary>
    public Transform? Camera;

    /// <summary>Parent of the worn skin's model on the stage.</summary>
    public Transform? CarRoot;

    /// <summary>Camera x of the skin-change move: away, rest, re-entry.</summary>
    public float CamX1 = -2.6f, CamX2 = 0f, CamX3 = 2.6f;

    /// <summary>Seconds of each camera move.</summary>
    public float CamTime = 0.2f;

    /// <summary>The stage (camera and model root) made in the world when the shop opens and removed with it;
    /// fills <see cref="Camera"/> and <see cref="CarRoot"/> when the template leaves them unset.</summary>
    public GameObject? StageTemplate;

    /// <summary>The part of the screen the stage camera draws into; the screen leaves it see-through.</summary>
    public RectTransform? ModelView;

    /// <summary>Full-screen input blocker, shown during page slides and draws.</summary>
    public GameObject? TouchMask;

    /// <summary>The first page; its children "Item1" to "Item9" are the cells. Cloned for the second page.</summary>
    public Transform? PageTemplate;

    /// <summary>Parent of both pages; slid along x to change page.</summary>
    public RectTransform? PageRoot;

    public GameObject? BtnLastPage, BtnNextPage;

    public Color PointOnColor = Color.White, PointOffColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>One dot per page.</summary>
    public Image[] PagePoints = [];

    /// <summary>The buy button of page 0 and of page 1.</summary>
    public Button[] BtnBuys = [];

    /// <summary>The price label of each buy button.</summary>
    public Text[] BtnBuyCostTexts = [];

    /// <summary>The line under each buy button: what a press does, or that the coins are short.</summary>
    public Text[] BtnBuyHints = [];

    /// <summary>Layout units between the pages.</summary>
    public float PageMargin = 700f;

    /// <summary>Price tables of page 0 and page 1, by the number of draws already bought on the page.</summary>
    public int[] Page1Costs = [], Page2Costs = [];

    /// <summary>Hops of the highlight after the first before a draw stops.</summary>
    public int RandomTurnCount = 12;

    /// <summary>Shortest and longest pause between hops, in seconds.</summary>
    public float RandomIntervalStart = 0.1f, RandomIntervalEnd = 0.5f;

    /// <summary>Shapes the pauses over a draw, from the shortest to the longest.</summary>
    public Ease RandomIntervalCurve = Ease.InQuad;

    public const string HintDraw = "Unlock a random skin of this page";
    public const string HintShort = "Not enough coins";

    /// <summary>The cells' slot names on a page, "Item1" to "Item9".</summary>
    public const int CellsPerPage = 9;

    [NonSerialized] private Transform[] Pages = [];
    [NonSerialized] private readonly List<CarSkinItemUI> m_list1 = new(), m_list2 = new();
    [NonSerialized] private readonly List<CarSkinItemUI> m_listRandom = new();
    [NonSerialized] private int m_currPage;
    [NonSerialized] private int m_currBuyCost = 100;
    [NonSerialized] private Sequence m_changeCarSeq;
    [NonSerialized] private GameObject? m_stage;

    private readonly IntAttrValue Page1BuyCount = new(ShopKeys.Page1BuyCount, 0);
    private readonly IntAttrValue Page2BuyCount = new(ShopKeys.Page2BuyCount, 0);

    /// <summary>The page shown: 0 or 1 (changes when a slide starts).</summary>
    public int CurrentPage => m_currPage;

    /// <summary>The price the visible buy button shows and the next draw takes.</summary>
    public int CurrentBuyCost => m_currBuyCost;

    /// <summary>Draws bought on <paramref name="page"/> (0 or 1).</summary>
    public int BuyCount(int page) => page == 0 ? Page1BuyCount.Value : Page2BuyCount.Value;

    /// <summary>The nine cells of <paramref name="page"/> (0 or 1), in order.</summary>
    public IReadOnlyList<CarSkinItemUI> Cells(int page) => page == 1 ? m_list2 : m_list1;

    /// <summary>True while a draw runs (from the press until its end).</summary>
    public bool Drawing { get; private set; }

    /// <summary>True while a page slide runs.</summary>
    public bool Sliding { get; private set; }

    /// <summary>True while the stage camera's skin-change move runs.</summary>
    public bool CameraMoving => m_changeCarSeq.IsActive();

    protected override void Start()
    {
        var skins = Game.SkinManager;
        if (!skins.IsLoaded) skins.Init();
        Page1BuyCount.Init();
        Page2BuyCount.Init();
        TouchMask?.SetActive(false);
        // The children take the button's alpha when it is refreshed (SetInteractableColor), so its tint must not fade.
        foreach (var b in BtnBuys) if (b is not null) b.colors = b.colors with { fadeDuration = 0f };
        BuildStage();
        if (PageTemplate is null || PageRoot is null)
        {
            Log.Warning("ShopScreen: the template has no page or page root; the shop shows no skins.");
            return;
        }
        var clone = GameObject.Instantiate(PageTemplate.GameObject, PageTemplate.Parent);
        clone.Name = PageTemplate.GameObject.Name + " 2";
        if (clone.GetComponent<RectTransform>() is { } crt) crt.anchoredPosition += new System.Numerics.Vector2(PageMargin, 0f);
        Pages = [PageTemplate, clone.Transform];
        m_currPage = 0;
        FillPage(0, Pages[0], m_list1, 0);
        FillPage(1, Pages[1], m_list2, CellsPerPage);
        SetPage(m_currPage);
        if (m_currPage == 1) PageRoot.anchoredPosition -= new System.Numerics.Vector2(PageMargin, 0f);
        ShowWornModel();
    }

    protected override void LateUpdate() => FitStageView();

    protected override void OnDestroy()
    {
        if (m_changeCarSeq.IsActive()) m_changeCarSeq.Kill();
        if (m_stage is { IsLive: true }) GameObject.Destroy(m_stage);
    }

    /// <summary>Bound to the close button: removes the shop (a draw already paid for stays paid and owned).</summary>
    public void OnClickClose()
    {
        if (Drawing) return;
        GameObject.Destroy(GameObject);
    }
}
