using System.Collections;

namespace Gatefall.Platform;

/// <summary>Handle of a running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Behaviour Owner;
    internal object? Wait;
    internal double WaitUntilTime;
    internal bool Done;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning => !Done;
}
