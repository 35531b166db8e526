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

    private static Launch? _instance;

    /// <summary>The live splash, or null.</summary>
    public static Launch? Instance => _instance is { IsLive: true } ? _instance : null;

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            Enabled = false;
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad();
        _instance = this;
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
        _instance = null;
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
