/*
 * Pins down how animation callbacks reach their listeners and what happens when listeners alter
 * the list in the middle of a raise. The first tests call the relay's three targets with and
 * without listeners. The last one works on a bare Signal with three listeners that log their
 * names, and each scenario string switches on one disturbance inside them.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The animation-event relay and the listener lists behind its events.</summary>
public sealed class AnimationEventTests : RuntimeFixture
{
    [Fact]
    public void Each_target_raises_its_own_event_with_its_argument()
    {
        var relay = new GameObject("anim").AddComponent<AnimationEvent>();
        var heard = new List<string>();
        relay.onAnimFinished.AddListener(() => heard.Add("done"));
        relay.onAnimFinishedMsgid.AddListener(id => heard.Add($"id:{id}"));
        relay.onAnimFinishedMsg.AddListener(msg => heard.Add($"msg:{msg}"));

        relay.OnAnimFinished();
        relay.OnAnimFinishedMsgid(7);
        relay.OnAnimFinishedMsg("open");

        Assert.Equal(["done", "id:7", "msg:open"], heard);
    }

    [Fact]
    public void Targets_without_listeners_do_nothing()
    {
        var relay = new GameObject("anim").AddComponent<AnimationEvent>();
        relay.OnAnimFinished();
        relay.OnAnimFinishedMsgid(1);
        relay.OnAnimFinishedMsg("x");
        Assert.Equal(0, relay.onAnimFinished.ListenerCount + relay.onAnimFinishedMsgid.ListenerCount + relay.onAnimFinishedMsg.ListenerCount);
    }

    /// <summary>
    /// A removal counts at once for listeners whose turn is still to come, so b is skipped when a
    /// removes it, while a has already run when c removes it. An added listener waits for the next
    /// raise, hence a single d at the very end. A throwing listener stops neither the others nor
    /// the caller.
    /// </summary>
    public static TheoryData<string, string[]> DispatchCases => new()
    {
        // Listeners a, b, c in that order; the signal is raised twice.
        { "plain", ["a", "b", "c", "a", "b", "c"] },
        { "a removes b", ["a", "c", "a", "c"] },
        { "b removes itself", ["a", "b", "c", "a", "c"] },
        { "c removes a", ["a", "b", "c", "b", "c"] },
        { "a removes all", ["a"] },
        { "a adds d once", ["a", "b", "c", "a", "b", "c", "d"] },
        { "b throws", ["a", "c", "a", "c"] },
        { "a added twice, removed once", ["a", "b", "c", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(DispatchCases))]
    public void Listeners_may_change_the_list_while_it_is_raised(string scenario, string[] expected)
    {
        var signal = new Signal();
        var heard = new List<string>();
        // Declared before they are assigned so that the lambdas can refer to one another and to
        // themselves.
        Action? a = null, b = null, c = null;
        Action d = () => heard.Add("d");
        bool addedD = false;
        a = () =>
        {
            heard.Add("a");
            if (scenario == "a removes b") signal.RemoveListener(b!);
            if (scenario == "a removes all") signal.RemoveAllListeners();
            if (scenario == "a adds d once" && !addedD) { addedD = true; signal.AddListener(d); }
        };
        b = () =>
        {
            if (scenario == "b throws") throw new InvalidOperationException("listener fault");
            heard.Add("b");
            if (scenario == "b removes itself") signal.RemoveListener(b!);
        };
        c = () =>
        {
            heard.Add("c");
            if (scenario == "c removes a") signal.RemoveListener(a!);
        };
        if (scenario == "a added twice, removed once")
        {
            signal.AddListener(a);
            signal.AddListener(b);
            signal.AddListener(c);
            signal.AddListener(a);
            // Takes out one entry only, the later one: the next raise gives a, b, c and not b, c,
            // a. The second removal then leaves b and c.
            signal.RemoveListener(a);
            signal.Invoke();
            signal.RemoveListener(a);
            signal.Invoke();
            Assert.Equal(expected, heard);
            return;
        }
        signal.AddListener(a);
        signal.AddListener(b);
        signal.AddListener(c);

        signal.Invoke();
        signal.Invoke();

        Assert.Equal(expected, heard);
    }
}
