using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// Relays animation events to listeners set up in content: each target raises its event with its argument.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class AnimationEvent : Behaviour
{
    public readonly Signal onAnimFinished = new();
    public readonly Signal<int> onAnimFinishedMsgid = new();
    public readonly Signal<string> onAnimFinishedMsg = new();

    public void OnAnimFinished() => onAnimFinished.Invoke();

    public void OnAnimFinishedMsgid(int msgid) => onAnimFinishedMsgid.Invoke(msgid);

    public void OnAnimFinishedMsg(string msg) => onAnimFinishedMsg.Invoke(msg);
}
