using Gatefall.Platform;

namespace Gatefall.Screens;

public sealed partial class UIManager
{
    /// <summary>Tells the HUD, after every frame's updates, whether a screen of the pop-up or top layer is open over it,
    /// so its swipe hint stands aside under settings, the pause card or a shop and returns when they close.</summary>
    protected override void LateUpdate()
    {
        if (GameScreen is { IsLive: true } hud && hud.GameObject.ActiveInHierarchy)
            hud.CoverHint(HasOpenScreen(Popup) || HasOpenScreen(Top));
    }

    private static bool HasOpenScreen(Component? layer)
    {
        if (layer is null) return false;
        var t = layer.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject is { IsLive: true, IsDestroyRequested: false, ActiveSelf: true }) return true;
        return false;
    }
}
