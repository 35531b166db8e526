/*
 * Keeps a list of delayed, optionally repeating calls to behaviours' methods, found by name
 * through reflection. Schedule binds the method to a delegate and adds an entry, Cancel only marks
 * entries, and Tick calls the due ones. Marked entries are removed after Tick's loop, so a called
 * method may schedule or cancel without shifting the indexes being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gatefall.Platform;

/// <summary>Delayed calls of named parameterless methods, in scaled time.</summary>
internal sealed class InvokeScheduler(GameTime time)
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Seconds between repeats; 0 means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name still warns on each Schedule.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Entry> _entries = new();

    public void Schedule(Behaviour owner, string name, float delay, float rate)
    {
        var method = Methods.GetOrAdd((owner.GetType(), name), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            Log.Warning($"Invoke: {owner.GetType().Name} has no parameterless method '{name}'.");
            return;
        }
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = method.CreateDelegate<Action>(owner),
            Due = time.ScaledTime + Math.Max(0f, delay), Rate = Math.Max(0f, rate),
        });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Tick()
    {
        // Entries added by a call during this pass wait for the next Tick, even with zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (!e.Owner.IsLive) { e.Cancelled = true; continue; }
            // An entry fires at most once per Tick, and Due advances from its old value. With Due
            // 1.0 and Rate 0.5, a Tick at 2.2 calls once and leaves Due at 1.5, so the following
            // Ticks catch up.
            if (time.ScaledTime < e.Due) continue;
            // Invocations keep firing on disabled behaviours; only destruction ends them.
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            // The entry is already advanced or marked here, so a repeating method that throws
            // stays scheduled.
            try { e.Call(); }
            catch (Exception ex) { Log.Error($"Invoke {e.Owner.GetType().Name}.{e.Name} failed: {ex}"); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
