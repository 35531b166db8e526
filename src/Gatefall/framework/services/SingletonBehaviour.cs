using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// Base of single-instance scene services (<c>GamePlay.Instance</c>, <c>Ads.Instance</c>, ...): the first
/// instance to wake registers itself as <see cref="Instance"/> and, when <see cref="SurvivesSceneLoad"/>
/// is true, marks its object to survive scene loads; a later duplicate destroys its own object at once
/// and never becomes enabled, so its OnEnable, Start and frame hooks do not run.
/// </summary>
/// <remarks>
/// Main thread only. Derived classes put their wake-up work in <see cref="OnSingletonAwake"/>, which
/// runs only for the registered instance; a derived OnDestroy calls the base and checks <see cref="IsDuplicate"/>.
/// <see cref="Instance"/> is cleared when the registered instance is destroyed. Each runtime registers its own
/// instance: <see cref="Instance"/> is the current runtime's, and null when no runtime is current.
/// </remarks>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private sealed class Slot
    {
        public T? Instance;
    }

    /// <summary>The registered live instance of the current runtime, or null.</summary>
    public static T? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance is { IsLive: true } live ? live : null;

    private Slot Own => GameObject.Runtime!.State<Slot>();

    /// <summary>True for an instance that found another one registered and removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    /// <summary>Long-lived services keep their object across scene loads; scene-bound ones override this with false.</summary>
    protected virtual bool SurvivesSceneLoad => true;

    protected sealed override void Awake()
    {
        var slot = Own;
        if (slot.Instance is { IsLive: true } existing && existing != this)
        {
            IsDuplicate = true;
            Enabled = false;
            GameObject.Destroy(GameObject);
            return;
        }
        slot.Instance = (T)this;
        if (SurvivesSceneLoad) GameObject.DontDestroyOnLoad();
        OnSingletonAwake();
    }

    /// <summary>The wake-up work of the registered instance.</summary>
    protected virtual void OnSingletonAwake() { }

    protected override void OnDestroy()
    {
        var slot = Own;
        if (slot.Instance == this) slot.Instance = null;
    }
}
