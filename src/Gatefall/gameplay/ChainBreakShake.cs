using Gatefall.Platform;

namespace Gatefall.Gameplay;

/// <summary>
/// Shakes the camera, with its flash, whenever a chain platform breaks: listens to the game controller's
/// <see cref="GamePlay.onChainBreak"/> and calls <see cref="CameraShake.ShakeIt"/>.
/// </summary>
/// <remarks>
/// Main thread only. Subscribes before its first frame (every scene object has had its Awake by then, so
/// the controller is registered) and unsubscribes when destroyed. Without a controller it does nothing.
/// </remarks>
public sealed class ChainBreakShake : Behaviour
{
    public CameraShake? shake;

    private GamePlay? m_source;
    private Action? m_listener;

    protected override void Start()
    {
        m_source = GamePlay.Instance;
        m_listener = OnChainBreak;
        m_source?.onChainBreak.AddListener(m_listener);
    }

    protected override void OnDestroy()
    {
        if (m_listener is not null) m_source?.onChainBreak.RemoveListener(m_listener);
        m_source = null;
    }

    private void OnChainBreak() => shake?.ShakeIt();
}
