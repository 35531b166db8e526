/*
 * Decides which behaviours receive hooks and calls those hooks. RefreshBehaviour compares the
 * wanted state with IsEnabledInScene and, on a change, moves the behaviour in or out of the hook
 * lists. FlushStarts then marks waiting behaviours as started, and RunHooks passes over those not
 * yet started, so the frame loop has to flush Starts before each pass.
 */
namespace Gatefall.Platform;

public sealed partial class Runtime
{
    private readonly HookList _update = new(HookList.Slot.Update);
    private readonly HookList _fixed = new(HookList.Slot.Fixed);
    private readonly HookList _late = new(HookList.Slot.Late);
    private readonly HookList _starts = new(HookList.Slot.Start);

    /// <summary>Number of behaviours currently receiving frame hooks (for diagnostics).</summary>
    public int UpdatingBehaviours => _update.LiveCount;

    /// <summary>Brings a behaviour's hook state in line with its enabled flag and its object's activation.</summary>
    internal void RefreshBehaviour(Behaviour b, bool deactivatingObject = false)
    {
        if (b.Destroyed) return;
        var go = b.GameObject;
        bool objectActive = go.ActiveInHierarchy;
        if (objectActive && !b.Awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake doesn't run Awake
            // again.
            b.Awoken = true;
            SafeCall(b, "Awake", b.Awake);
            if (b.Destroyed) return;
            // Awake may have changed the object's activation, so it is read again before deciding.
            objectActive = go.ActiveInHierarchy;
        }
        bool want = objectActive && b.Enabled && !go.IsDestroyed;
        if (want == b.IsEnabledInScene) return;
        // Stored before the hooks run, so a nested refresh compares against the new state and
        // doesn't repeat OnEnable or OnDisable.
        b.IsEnabledInScene = want;
        if (want)
        {
            if ((b.Hooks & HookMask.Update) != 0) _update.Add(b);
            if ((b.Hooks & HookMask.FixedUpdate) != 0) _fixed.Add(b);
            if ((b.Hooks & HookMask.LateUpdate) != 0) _late.Add(b);
            // Disabling leaves a waiting behaviour in this list, so the slot test keeps its place
            // when it is enabled again before its Start.
            if (!b.Started && b.StartSlot < 0) _starts.Add(b);
            SafeCall(b, "OnEnable", b.OnEnable);
        }
        else
        {
            _update.Remove(b); _fixed.Remove(b); _late.Remove(b);
            // Coroutines stop when the object goes inactive; clearing only the behaviour's own
            // enabled flag leaves them running.
            if (deactivatingObject || !objectActive)
            {
                Coroutines.StopAll(b);
            }
            SafeCall(b, "OnDisable", b.OnDisable);
        }
    }

    /// <summary>
    /// Returns true if any behaviour was started, which makes EndOfFrame go round again for
    /// whatever those Starts requested.
    /// </summary>
    private bool FlushStarts()
    {
        bool any = false;
        // Start hooks may enable further behaviours; those join the list and start in the same flush.
        for (int i = 0; i < _starts.Count; i++)
        {
            var b = _starts[i];
            if (b is null) continue;
            if (!b.IsEnabledInScene) continue; // disabled before its first frame: keep waiting
            _starts.RemoveAt(i);
            b.Started = true;
            any = true;
            if ((b.Hooks & HookMask.Start) != 0) SafeCall(b, "Start", b.Start);
        }
        _starts.Compact();
        return any;
    }

    private void RunHooks(HookList list, int kind)
    {
        // The count is taken once, so behaviours added during the pass wait for the next one;
        // removals only leave null holes, so indexes stay valid.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.IsEnabledInScene) continue;
            if (!b.Started) continue; // enabled during this pass: waits for its Start
            try
            {
                switch (kind)
                {
                    case 0: b.FixedUpdate(); break;
                    case 1: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{(kind == 0 ? "FixedUpdate" : kind == 1 ? "Update" : "LateUpdate")} of {b} threw: {e}");
                if (RethrowHookExceptions) throw;
            }
        }
    }
}
