/*
 * Finds by reflection which Behaviour hooks a type overrides and keeps the answer per type as a
 * bit mask. The runtime tests these bits to decide which hook lists a behaviour joins and whether
 * its Start is called, so types without a hook cost nothing in that pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gatefall.Platform;

/// <summary>Which hooks a behaviour type overrides; looked up once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
    Trigger = 16,
    Pause = 32,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Start))) mask |= HookMask.Start;
        if (Overrides(type, nameof(Behaviour.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= HookMask.LateUpdate;
        // The three trigger hooks share one bit, so overriding any of them sets it.
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerExit)))
            mask |= HookMask.Trigger;
        if (Overrides(type, nameof(Behaviour.OnApplicationPause))) mask |= HookMask.Pause;
        return mask;
    }

    /// <summary>
    /// An override inherited from an intermediate class counts; a method that merely hides the hook
    /// with "new" doesn't, because its base definition isn't Behaviour's.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
