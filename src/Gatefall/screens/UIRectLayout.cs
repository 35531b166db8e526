using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>Lowers the top edge of a top-right anchored element by 44 units on a notched phone, once, when created.</summary>
/// <remarks>Main thread only. Later orientation or layout changes do not repeat the adjustment.</remarks>
public sealed class UIRectLayout : Behaviour
{
    public const float NotchInset = 44f;

    protected override void Awake()
    {
        if (!DeviceUtil.IsIphoneXDevice()) return;
        if (GameObject.GetComponent<RectTransform>() is not { } rect) return;
        if (rect.anchorMax.X != 1f) return;
        var max = rect.offsetMax;
        rect.offsetMax = max with { Y = max.Y - NotchInset };
    }
}
