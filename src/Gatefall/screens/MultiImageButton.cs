using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// A button that tints every active graphic of its object and its children, not just one target graphic.
/// </summary>
/// <remarks>
/// Main thread only. The colour block's multiplier is not applied; the fade includes alpha and runs on
/// real time, so buttons still respond while the game clock is paused.
/// </remarks>
public sealed class MultiImageButton : Button
{
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        var block = colors;
        var colour = state switch
        {
            SelectionState.Normal => block.normalColor,
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Selected => block.selectedColor,
            SelectionState.Disabled => block.disabledColor,
            _ => Color.White,
        };
        float duration = instant ? 0f : block.fadeDuration;
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>())
            if (graphic.IsActiveAndEnabled) graphic.CrossFadeColor(colour, duration, true, true);
    }
}
