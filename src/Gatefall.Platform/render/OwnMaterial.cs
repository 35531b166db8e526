namespace Gatefall.Platform.Rendering;

/// <summary>
/// The shared/own material pair of a component that draws with one material (a mesh renderer, a particle
/// system). The component keeps both fields (the shared one is bound from content); these helpers keep the
/// rule in one place: reading the own material copies the shared one the first time and uses the copy from
/// then on, assigning a shared material drops the copy.
/// </summary>
/// <remarks>Main thread only, like the components that hold the fields.</remarks>
internal static class OwnMaterial
{
    /// <summary>The component's own material, copied from the shared one (or <paramref name="fallback"/>) on first read.</summary>
    public static Material Get(ref Material? shared, ref Material? instance, Material fallback)
    {
        // Content or a caller may have put another shared material in place since the copy was made.
        if (instance is null || !ReferenceEquals(instance, shared))
        {
            instance = (shared ?? fallback).Clone();
            shared = instance;
        }
        return instance;
    }

    /// <summary>Uses <paramref name="value"/> from now on; the next read of the own material copies it.</summary>
    public static void SetShared(ref Material? shared, ref Material? instance, Material value)
    {
        shared = value ?? throw new ArgumentNullException(nameof(value));
        instance = null;
    }

    /// <summary>Uses <paramref name="value"/> from now on as the component's own material (no copy).</summary>
    public static void SetOwn(ref Material? shared, ref Material? instance, Material value)
    {
        SetShared(ref shared, ref instance, value);
        instance = value;
    }
}
