namespace Gatefall.Platform.Tweening;

/// <summary>How a looping tween starts each further round: from its start again, or back and forth.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
