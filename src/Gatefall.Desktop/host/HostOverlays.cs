namespace Gatefall.Desktop.Host;

/// <summary>
/// Finds the overlays a host draws after the scene: every concrete <see cref="IHostOverlay"/> in this
/// program with a public parameterless constructor, one fresh instance per host session, in ascending order.
/// </summary>
public static class HostOverlays
{
    public static List<IHostOverlay> Discover() =>
        typeof(HostOverlays).Assembly.GetTypes()
            .Where(t => typeof(IHostOverlay).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IHostOverlay)Activator.CreateInstance(t)!)
            .OrderBy(o => o.Order)
            .ToList();
}
