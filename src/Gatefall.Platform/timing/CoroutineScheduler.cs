using System.Collections;

namespace Gatefall.Platform;

/// <summary>Runs the timed sequences of behaviours: after the frame hooks, and again at the end of the frame
/// for those waiting on <see cref="WaitForEndOfFrame"/>. A sequence starts at once and runs to its first yield.</summary>
internal sealed class CoroutineScheduler(GameTime time)
{
    private readonly List<Coroutine> _running = new();
    private int _doneCount;

    public int Count => _running.Count - _doneCount;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.Done) return;
        co.Done = true;
        _doneCount++;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (!_running[i].Done && _running[i].Owner == owner) Stop(_running[i]);
    }

    /// <summary>Stops every sequence whose owner sits on <paramref name="obj"/> or below it.</summary>
    public void StopAllUnder(GameObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.Done && co.Owner.GameObject.Transform.IsChildOf(obj.Transform)) Stop(co);
        }
    }

    /// <summary>Resumes the sequences whose wait is over. Sequences started during the pass wait for the next frame.</summary>
    public void Tick(bool endOfFrame)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.Done) continue;
            if (!co.Owner.IsLive || !co.Owner.GameObject.ActiveInHierarchy) { Stop(co); continue; }
            if (endOfFrame != co.Wait is WaitForEndOfFrame) continue;
            if (Ready(co)) Advance(co);
        }
    }

    private bool Ready(Coroutine co) => co.Wait switch
    {
        null => true,
        WaitForEndOfFrame => true,
        WaitForSeconds => time.ScaledTime >= co.WaitUntilTime,
        WaitForSecondsRealtime => time.RealTime >= co.WaitUntilTime,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Coroutine other => other.Done,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        while (!co.Done)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Timed sequence of {co.Owner} failed: {e}");
                Stop(co);
                return;
            }
            if (co.Done) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { co.Stack.Push(nested); continue; }
            co.Wait = y;
            switch (y)
            {
                case WaitForSeconds s: co.WaitUntilTime = time.ScaledTime + s.Seconds; break;
                case WaitForSecondsRealtime r: co.WaitUntilTime = time.RealTime + r.Seconds; break;
                case WaitUntil u when u.Condition(): continue;
                case WaitWhile w when !w.Condition(): continue;
                case Coroutine other when other.Done: continue;
            }
            return;
        }
    }

    /// <summary>Drops finished sequences; called once at the end of the frame.</summary>
    public void Compact()
    {
        if (_doneCount == 0) return;
        _running.RemoveAll(static c => c.Done);
        _doneCount = 0;
    }
}
