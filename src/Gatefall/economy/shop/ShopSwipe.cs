using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>Turns the coin shop's page on a sideways swipe over the page area: right to left shows the next
/// page, left to right the previous one.</summary>
/// <remarks>Main thread. A swipe shorter than <see cref="MinSwipeFraction"/> of the window's width, or more
/// vertical than sideways, is ignored; the cells under a swipe get no click.</remarks>
public sealed class ShopSwipe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ShopScreen? Shop;

    /// <summary>Shortest swipe that turns the page, as a fraction of the window's width.</summary>
    public float MinSwipeFraction = 0.06f;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Shop is null) return;
        var d = eventData.position - eventData.pressPosition;
        if (MathF.Abs(d.X) < MinSwipeFraction * Screen.Width || MathF.Abs(d.X) < MathF.Abs(d.Y)) return;
        if (d.X < 0f) Shop.OnClickNextPage();
        else Shop.OnClickLastPage();
    }
}
