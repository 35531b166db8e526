namespace Gatefall.Platform.UI;

/// <summary>Delivers pointer events to the handlers on an object or the nearest ancestor that has one.</summary>
/// <remarks>Main thread only. A handler that throws is logged; the gesture carries on.</remarks>
public static class ExecuteEvents
{
    /// <summary>The nearest object, from <paramref name="start"/> upwards, with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.IsLive || !go.ActiveInHierarchy) return false;
        foreach (var c in go.Components)
            if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of type T on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !HasHandler<T>(target)) return false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try { call(h, data); }
            catch (Exception e)
            {
                Log.Error($"{typeof(T).Name} of {c} threw: {e}");
                if (target.Runtime?.RethrowHookExceptions == true) throw;
            }
        }
        return true;
    }

    /// <summary>Finds the nearest handler upwards from <paramref name="start"/> and calls it; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        return Execute(target, data, call) ? target : null;
    }
}
