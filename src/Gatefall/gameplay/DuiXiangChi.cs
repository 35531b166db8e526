using Gatefall.Platform;

namespace Gatefall.Gameplay;

/// <summary>
/// The object pool: parked, inactive objects listed per object name, oldest first. The multiplying gate
/// takes balls back from it instead of instantiating new ones.
/// </summary>
/// <remarks>
/// Main thread only. The pool never destroys anything: the controller destroys the parked balls at
/// every reset and the level load calls <see cref="ClearPool"/> in the same frame, so a destroyed
/// object is never handed out.
/// </remarks>
public sealed class DuiXiangChi
{
    private sealed class Slot
    {
        public DuiXiangChi Instance = new();
    }

    private readonly Dictionary<string, Queue<GameObject>> pool = new(StringComparer.Ordinal);

    private DuiXiangChi() { }

    /// <summary>The current runtime's pool, created with an empty map on first access.</summary>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static DuiXiangChi Instance => Runtime.CurrentState<Slot>("The object pool").Instance;

    /// <summary>Number of objects parked under <paramref name="key"/>.</summary>
    public int CountOf(string key) => pool.TryGetValue(key, out var list) ? list.Count : 0;

    /// <summary>Parks <paramref name="obj"/> under its name and deactivates it. A second park of the same
    /// object lists it twice; callers park an object only once.</summary>
    public void PutInPool(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!pool.TryGetValue(obj.Name, out var list))
        {
            list = new Queue<GameObject>();
            pool.Add(obj.Name, list);
        }
        list.Enqueue(obj);
        obj.SetActive(false);
    }

    /// <summary>Takes the oldest object parked under <paramref name="key"/>, activates it and returns it;
    /// null when none is parked.</summary>
    public GameObject? GetInPool(string key)
    {
        if (!pool.TryGetValue(key, out var list) || list.Count == 0) return null;
        var obj = list.Dequeue();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Forgets every parked object (it does not destroy them).</summary>
    public void ClearPool() => pool.Clear();
}
