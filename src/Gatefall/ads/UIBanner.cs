using System.Collections;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;

namespace Gatefall.Advertising;

/// <summary>
/// The strip at the bottom of the window where the banner sits. Its height is the banner's height plus a small
/// border (5 layout points); while it is shown the game's interface and camera keep above it
/// (<see cref="Screen.BottomInset"/>).
/// </summary>
/// <remarks>
/// <para>Main thread only. Sits on <see cref="BannerCanvas"/>, a root canvas that ignores the bottom inset and keeps
/// its pixels one to one with the window; <see cref="Banner"/> is the strip, anchored to the bottom edge. One strip
/// lives for the run: the first keeps its canvas across scene loads, a later one removes its canvas at once.</para>
/// <para>The adapters tell it about loaded banners: <see cref="ResetSize(int)"/> from the second and third networks,
/// <see cref="Show"/>, <see cref="ResetSize()"/> and <see cref="UpdateSize"/> from the first. Its visibility at start
/// comes from the scene.</para>
/// </remarks>
public sealed class UIBanner : Behaviour
{
    /// <summary>The banner height in layout points that <see cref="ResetSize(int)"/> assumes.</summary>
    public const float BannerPoints = 50f;

    /// <summary>Layout points of border above the banner.</summary>
    public const float BorderPoints = 5f;

    private sealed class Slot
    {
        public UIBanner? Instance;
    }

    public static UIBanner? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance is { IsLive: true } live ? live : null;

    /// <summary>The canvas that holds the strip; it is what survives scene loads.</summary>
    public GameObject? BannerCanvas;

    /// <summary>The strip itself.</summary>
    public RectTransform? Banner;

    private bool m_registered;

    protected override void Awake()
    {
        var slot = GameObject.Runtime!.State<Slot>();
        if (slot.Instance is { IsLive: true } live && live != this)
        {
            if (BannerCanvas is not null) GameObject.Destroy(BannerCanvas);
            return;
        }
        slot.Instance = this;
        m_registered = true;
        BannerCanvas?.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (m_registered) ResetSize(0);
    }

    protected override void LateUpdate()
    {
        // The game keeps above the strip while it shows, and above a bottom banner the network shows even when the
        // strip stays hidden (the shipped "banner" tuning value keeps it hidden): no ad may cover the bucket or a button.
        if (!m_registered) return;
        float strip = Banner is { GameObject.ActiveInHierarchy: true } band ? band.screenRect.Height : 0f;
        Screen.BottomInset = MathF.Max(strip, ShownBannerHeight(GameObject.Runtime!));
    }

    /// <summary>Pixel height of the tallest bottom banner view the network shows now (the medium rectangle, a pop-up
    /// of its own, is not a strip), or 0.</summary>
    private static float ShownBannerHeight(Runtime runtime)
    {
        if (runtime.GetSystem<AdSimulator>() is not { } sim) return 0f;
        float height = 0f;
        foreach (var view in sim.Views)
            if (view is { IsShowing: true, Position: AdSimBannerPosition.Bottom } && view.Size != AdSimBannerSize.MediumRectangle)
                height = MathF.Max(height, view.GetHeightInPixels());
        return height;
    }

    protected override void OnDestroy()
    {
        if (!m_registered) return;
        var slot = GameObject.Runtime!.State<Slot>();
        if (slot.Instance == this) slot.Instance = null;
        Screen.BottomInset = 0f;
    }

    /// <summary>Screen pixels per layout point: the window's DPI scale on the desktop; a scale near 0 counts as 1.</summary>
    public static float GetDeviceScale()
    {
        float scale = Screen.DpiScale;
        return float.IsFinite(scale) && MathF.Abs(scale) >= 0.0001f ? scale : 1f;
    }

    /// <summary>A banner of the standard 50 points loaded: the banner height is set from the device scale, then the strip follows.</summary>
    public void ResetSize(int pd)
    {
        Ads.BannerHeight = GetDeviceScale() * BannerPoints;
        ResetSize();
    }

    /// <summary>Resizes the strip one frame from now, when it is shown; a hidden strip keeps its size.</summary>
    public void ResetSize()
    {
        if (Banner is { GameObject.ActiveInHierarchy: true }) StartCoroutine(ResizeCo());
    }

    private IEnumerator ResizeCo()
    {
        yield return AdTask.NextFrame();
        UpdateSize();
    }

    /// <summary>Sets the strip to the banner's height plus the border, covering that band above the bottom edge.</summary>
    public void UpdateSize()
    {
        if (Banner is null) return;
        float height = GetDeviceScale() * BorderPoints + Ads.BannerHeight;
        if (DeviceServices.IsIPhone) height += MathF.Max(0f, Screen.SafeArea.Y);
        Banner.sizeDelta = new System.Numerics.Vector2(Banner.sizeDelta.X, height);
        Banner.anchoredPosition = new System.Numerics.Vector2(0f, height * 0.5f);
    }

    public void Show() => Banner?.GameObject.SetActive(true);

    public void Hide() => Banner?.GameObject.SetActive(false);
}
