using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>Pause overlay: freezes the game clock while it exists; a click anywhere on it closes it.</summary>
/// <remarks>Main thread only. Closing always restores a time scale of 1, whatever scale was set before it opened.</remarks>
public sealed class PausedScreen : UISingletonScreen<PausedScreen>, IPointerClickHandler
{
    protected override void Start() => Time.TimeScale = 0f;

    public void OnPointerClick(PointerEventData eventData) => GameObject.Destroy(GameObject);

    protected override void OnScreenDestroyed()
    {
        base.OnScreenDestroyed();
        Time.TimeScale = 1f;
    }
}
