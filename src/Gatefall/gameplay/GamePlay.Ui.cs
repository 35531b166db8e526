using Gatefall.Platform;

namespace Gatefall.Gameplay;

public sealed partial class GamePlay
{
    private static IGameUi? s_ui;

    /// <summary>The user interface gameplay talks to, or null while none is attached (or the attached one was destroyed).</summary>
    /// <remarks>Main thread only. Static, like <see cref="Framework.SingletonBehaviour{T}.Instance"/>, so the interface may
    /// attach before or after the controller wakes.</remarks>
    public static IGameUi? Ui => s_ui is Component { IsLive: false } ? null : s_ui;

    /// <summary>The HUD of the attached interface, or null.</summary>
    public static GameScreen? Hud => Ui?.Hud;

    /// <summary>Makes <paramref name="ui"/> the interface gameplay talks to; the screen manager calls it when it wakes.</summary>
    public static void AttachUi(IGameUi ui) => s_ui = ui;

    /// <summary>Forgets <paramref name="ui"/> if it is the attached one; a later attachment is left alone.</summary>
    public static void DetachUi(IGameUi ui)
    {
        if (ReferenceEquals(s_ui, ui)) s_ui = null;
    }
}
