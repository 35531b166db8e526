using Gatefall.Gameplay;
using Gatefall.Platform;

namespace Gatefall.Screens;

/// <summary>The failure screen. Whatever removes it replays the level: the restart lives in its destruction hook.</summary>
/// <remarks>Main thread only. Created by <see cref="UIManager.ShowFailUI"/>; at most one is live.</remarks>
public sealed class FailScreen : UISingletonScreen<FailScreen>
{
    /// <summary>Retry button: removes the screen at once, so the replay starts in the same click.</summary>
    public void ClickReback() => GameObject.DestroyImmediate(GameObject);

    protected override void OnScreenDestroyed()
    {
        base.OnScreenDestroyed();
        // The failure sequence left the replay flag set, so the same level comes back without the guide.
        if (GamePlay.Instance is not { } game) return;
        game.ResetGame(false);
        game.EnterGameState();
    }
}
