using System.Diagnostics;

namespace Gatefall.Platform.Tests.Support;

/// <summary>Waits for work on another thread (a sender, a socket) to reach a state; fails the test when it never does.</summary>
public static class Eventually
{
    public static void Holds(Func<bool> condition, string what, Runtime? frames = null, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (limit ?? TimeSpan.FromSeconds(15))) throw new TimeoutException($"never: {what}");
            frames?.Frame(1f / 60f);
            Thread.Sleep(2);
        }
    }
}
