using Gatefall.Platform;

namespace Gatefall.Gameplay;

public sealed partial class GamePlay
{
    private sealed class UiSlot
    {
        public IGameUi? Ui;
    }

    /// <summary>The user interface gameplay talks to, or null while none is attached (or the attached one was destroyed).</summary>
    /// <remarks>Main thread only. Static, like <see cref="Framework.SingletonBehaviour{T}.Instance"/>, so the interface may
    /// attach before or after the controller wakes; like it, the attachment belongs to the current runtime (null with none).</remarks>
    public static IGameUi? Ui => Runtime.CurrentStateOrNull<UiSlot>()?.Ui is { } ui && ui is not Component { IsLive: false } ? ui : null;

    /// <summary>The HUD of the attached interface, or null.</summary>
    public static GameScreen? Hud => Ui?.Hud;

    /// <summary>Makes <paramref name="ui"/> the interface gameplay talks to; the screen manager calls it when it wakes.</summary>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static void AttachUi(IGameUi ui) => Runtime.CurrentState<UiSlot>("The game's interface").Ui = ui;

    /// <summary>Forgets <paramref name="ui"/> if it is the attached one; a later attachment is left alone.</summary>
    public static void DetachUi(IGameUi ui)
    {
        var slot = Runtime.CurrentStateOrNull<UiSlot>();
        if (slot is not null && ReferenceEquals(slot.Ui, ui)) slot.Ui = null;
    }
}
