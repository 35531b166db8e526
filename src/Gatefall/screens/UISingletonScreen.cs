using Gatefall.Platform;

namespace Gatefall.Screens;

/// <summary>
/// A pop-up screen whose current instance the rest of the game reaches through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Instance"/> is the most recently created screen of type <typeparamref name="T"/>;
/// destroying any screen of that type clears it, even when a newer one exists. Subclasses put their creation and
/// destruction work in <see cref="OnScreenCreated"/> and <see cref="OnScreenDestroyed"/> (Awake and OnDestroy are
/// taken) and call the base hook first. Each runtime has its own: <see cref="Instance"/> is the current runtime's,
/// and null when no runtime is current.
/// </remarks>
public abstract class UISingletonScreen<T> : UIScreen where T : UISingletonScreen<T>
{
    private sealed class Slot
    {
        public T? Instance;
    }

    /// <summary>The screen last created, or null once a screen of this type was destroyed.</summary>
    public static T? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance;

    private Slot Own => GameObject.Runtime!.State<Slot>();

    /// <summary>True when <see cref="Instance"/> is set and its object has not been destroyed yet (a pending destruction still counts as live).</summary>
    public static bool HasLiveInstance => Instance is { IsLive: true };

    protected sealed override void Awake() => OnScreenCreated();

    protected sealed override void OnDestroy() => OnScreenDestroyed();

    /// <summary>Runs when the screen's object is created.</summary>
    protected virtual void OnScreenCreated() => Own.Instance = (T)this;

    /// <summary>Runs when the screen's object is destroyed.</summary>
    protected virtual void OnScreenDestroyed() => Own.Instance = null;
}
