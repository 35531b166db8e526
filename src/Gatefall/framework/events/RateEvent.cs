namespace Gatefall.Framework;

/// <summary>Answers "Rate": opens this app's page in the store so the player can rate it.</summary>
[GEvent(EventName.Rate)]
public sealed class RateEvent : AEvent
{
    public const string DefaultStorePageAddress = "https://play.google.com/store/apps/details";

    private sealed class State
    {
        public string StorePageAddress = DefaultStorePageAddress;
    }

    /// <summary>The store's app-details page; the app's package identifier is added as the query key "id".
    /// Each runtime has its own (with none current it is an <see cref="InvalidOperationException"/>).</summary>
    public static string StorePageAddress
    {
        get => Platform.Runtime.CurrentState<State>("The store page").StorePageAddress;
        set => Platform.Runtime.CurrentState<State>("The store page").StorePageAddress = value;
    }

    public override void Run() => DeviceInfo.OpenUrl(PageUrl(StorePageAddress, DeviceInfo.PackageIdentifier));

    /// <summary>The page address with "id" set to <paramref name="packageId"/>, escaped, after any query the address already has.</summary>
    public static string PageUrl(string storePage, string packageId)
    {
        var joiner = storePage.Contains('?') ? '&' : '?';
        return $"{storePage}{joiner}id={Uri.EscapeDataString(packageId)}";
    }
}
