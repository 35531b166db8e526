using System.Collections;
using Gatefall.Platform;

namespace Gatefall.Screens;

/// <summary>
/// The splash of the launch scene: it survives the load of the game scene "Main", so the splash stays up while
/// that scene starts, and removes itself shortly afterwards (0.5 s, two frames, the load, two frames, 0.5 s).
/// </summary>
/// <remarks>Main thread only. The waits are in scaled time. A second splash made while one is live destroys its own object at once.</remarks>
public sealed class Launch : Behaviour
{
    public const string GameScene = "Main";

    private sealed class Slot
    {
        public Launch? Instance;
    }

    /// <summary>The live splash of the current runtime, or null (also with no runtime current).</summary>
    public static Launch? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance is { IsLive: true } live ? live : null;

    private Slot Own => GameObject.Runtime!.State<Slot>();

    protected override void Awake()
    {
        if (Own.Instance is { IsLive: true } live && live != this)
        {
            Enabled = false;
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad();
        Own.Instance = this;
    }

    protected override void Start() => StartCoroutine(LaunchCo());

    private IEnumerator LaunchCo()
    {
        yield return new WaitForSeconds(0.5f);
        yield return null;
        yield return null;
        GameObject.Runtime?.LoadScene(GameScene);
        yield return null;
        yield return null;
        yield return new WaitForSeconds(0.5f);
        Close();
    }

    public void Close()
    {
        if (Own.Instance == this) Own.Instance = null;
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Own.Instance == this) Own.Instance = null;
    }
}
