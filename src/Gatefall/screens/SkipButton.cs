using Gatefall.Platform;

namespace Gatefall.Screens;

/// <summary>The skip-level control; the feature is not wired, so it only hides itself.</summary>
public sealed class SkipButton : Behaviour
{
    public GameObject? Button;

    public void Hide()
    {
        if (Button is { IsLive: true }) Button.SetActive(false);
    }

    public void OnClickSkip() { }

    public void UpdateSkipButton() { }
}
