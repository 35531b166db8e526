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
/// <see cref="Instance"/> is cleared when the registered instance is destroyed.
/// </remarks>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;

    /// <summary>The registered live instance, or null.</summary>
    public static T? Instance => _instance is { IsLive: true } ? _instance : null;

    /// <summary>True for an instance that found another one registered and removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    /// <summary>Long-lived services keep their object across scene loads; scene-bound ones override this with false.</summary>
    protected virtual bool SurvivesSceneLoad => true;

    protected sealed override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            IsDuplicate = true;
            Enabled = false;
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        if (SurvivesSceneLoad) GameObject.DontDestroyOnLoad();
        OnSingletonAwake();
    }

    /// <summary>The wake-up work of the registered instance.</summary>
    protected virtual void OnSingletonAwake() { }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
