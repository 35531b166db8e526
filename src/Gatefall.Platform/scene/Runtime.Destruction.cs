/*
 * Carries out destruction in two stages: requests are queued during the frame, and FlushDestroys
 * works them off when EndOfFrame calls it. DestroyNow runs the hooks of the whole subtree while it
 * is still attached, then detaches the root and marks everything destroyed. DestroyImmediate
 * enters at DestroyNow and skips the queue.
 */
namespace Gatefall.Platform;

public sealed partial class Runtime
{
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(GameObject Obj, double Due)> _delayedDestroy = new();

    internal void RequestDestroy(GameObject obj)
    {
        obj.IsDestroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    internal void RequestDestroy(Component c) => _pendingComponentDestroy.Add(c);

    /// <summary>
    /// Due in scaled time: a delay of 2.5 requested at 10 falls due at 12.5, and doesn't advance
    /// while scaled time is held.
    /// </summary>
    internal void DestroyLater(GameObject obj, float delay) => _delayedDestroy.Add((obj, Time.ScaledTime + delay));

    private void TickDelayedDestroys()
    {
        // Walks backwards so that removing an entry doesn't skip the next one.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroy[i];
            if (obj.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (Time.ScaledTime < due) continue;
            _delayedDestroy.RemoveAt(i);
            // Only queues the object; this tick precedes EndOfFrame, so it still goes in the same
            // frame.
            GameObject.Destroy(obj);
        }
    }

    private bool FlushDestroys()
    {
        bool any = false;
        // Counts are re-read because hooks can queue more. Components go last in, first out;
        // objects go in request order. A component queued by a hook in the second loop waits for
        // the next call.
        while (_pendingComponentDestroy.Count > 0)
        {
            any = true;
            var c = _pendingComponentDestroy[^1];
            _pendingComponentDestroy.RemoveAt(_pendingComponentDestroy.Count - 1);
            DestroyComponentNow(c);
        }
        while (_pendingDestroy.Count > 0)
        {
            any = true;
            var obj = _pendingDestroy[0];
            _pendingDestroy.RemoveAt(0);
            DestroyNow(obj);
        }
        return any;
    }

    private void DestroyComponentNow(Component c)
    {
        // The same component can be queued twice; the second entry ends here.
        if (c.Destroyed) return;
        var obj = c.GameObject;
        if (c is Behaviour b) RetireBehaviour(b);
        else if (obj.ActiveInHierarchy) c.OnActivationChanged(false);
        c.Destroyed = true;
        obj.RemoveComponentRaw(c);
    }

    /// <summary>Destroys at once: hooks for the whole subtree (parent first), then it leaves the scene.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        RunDestroyHooks(obj);
        if (obj.IsDestroyed) return; // a hook destroyed it immediately already
        var parent = obj.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(obj.Transform);
        else RemoveRoot(obj);
        MarkDestroyed(obj);
    }

    private void RunDestroyHooks(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c is Behaviour b) RetireBehaviour(b);
            else if (obj.ActiveInHierarchy) c.OnActivationChanged(false);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RunDestroyHooks(children[i].GameObject);
    }

    /// <summary>
    /// Ends a behaviour for good: OnDisable if it was enabled in the scene, then OnDestroy if it
    /// was ever awoken. One whose object was never active gets neither.
    /// </summary>
    private void RetireBehaviour(Behaviour b)
    {
        if (b.IsEnabledInScene)
        {
            b.IsEnabledInScene = false;
            _update.Remove(b); _fixed.Remove(b); _late.Remove(b);
            SafeCall(b, "OnDisable", b.OnDisable);
        }
        _starts.Remove(b);
        Coroutines.StopAll(b);
        Invokes.Cancel(b, null);
        if (b.Awoken && !b.Destroyed)
        {
            b.Awoken = false; // guards against a hook destroying its own object again
            SafeCall(b, "OnDestroy", b.OnDestroy);
        }
        b.Destroyed = true;
    }

    /// <summary>
    /// Sets state only, since the hooks have already run. Children are detached after the loop
    /// because detaching changes the list being walked.
    /// </summary>
    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        obj.ClearActive();
        foreach (var c in obj.Components) c.Destroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.GameObject);
        obj.Transform.DetachAllChildrenForDestroy();
    }
}
