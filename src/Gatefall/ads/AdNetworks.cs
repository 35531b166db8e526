using Gatefall.Platform;

namespace Gatefall.Advertising;

/// <summary>
/// The adapters the facade can make, one factory per network. The facade asks for them in the fixed order
/// AdMob, FBAd, UnityAd and makes each one it finds (then drops the disabled ones); a network with no factory has
/// no adapter, as if it were disabled. The game registers its networks' adapters (<see cref="AdMob.Register"/>,
/// <see cref="FBAd.Register"/>, <see cref="UnityAd.Register"/>) when it boots.
/// </summary>
/// <remarks>Main thread only. The registry belongs to the current runtime; register before the facade wakes (tests
/// register their own adapters). Using it with no current runtime is an <see cref="InvalidOperationException"/>.</remarks>
public static class AdNetworks
{
    /// <summary>The order in which the facade constructs adapters.</summary>
    public static readonly IReadOnlyList<Advertiser> ConstructionOrder = [Advertiser.AdMob, Advertiser.FBAd, Advertiser.UnityAd];

    private sealed class State
    {
        public readonly Dictionary<Advertiser, Func<AdBase>> Factories = new();
    }

    private static State S => Runtime.CurrentState<State>("The ad networks");

    /// <summary>Makes <paramref name="factory"/> the way to build <paramref name="network"/>'s adapter, replacing any earlier one.</summary>
    public static void Register(Advertiser network, Func<AdBase> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        S.Factories[network] = factory;
    }

    /// <summary>Forgets every factory of the current runtime.</summary>
    public static void Clear() => S.Factories.Clear();

    /// <summary>The factory for <paramref name="network"/>, or null when none is registered.</summary>
    public static Func<AdBase>? Find(Advertiser network) => S.Factories.GetValueOrDefault(network);
}
