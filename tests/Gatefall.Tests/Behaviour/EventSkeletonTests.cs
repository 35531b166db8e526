/*
 * Ties event classes to their names by reflection and runs the rate event with its platform hooks
 * replaced. Hooks are static members of DeviceInfo and RateEvent, so a test sets them before
 * calling Run.
 */
using Gatefall.Platform;
using System.Reflection;
using Gatefall.Framework;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class EventSkeletonTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(typeof(StartGameSoloEvent), "StartGameSolo")]
    [InlineData(typeof(StartGameVersusEvent), "StartGameVersus")]
    [InlineData(typeof(GotoShopEvent), "GotoShop")]
    [InlineData(typeof(RateEvent), "Rate")]
    [InlineData(typeof(ShowRankEvent), "ShowRank")]
    public void Each_event_class_answers_its_name(Type type, string name)
    {
        Assert.True(typeof(AEvent).IsAssignableFrom(type));
        // The class name, the attribute text and the EventName field must agree; a class lacking
        // the attribute fails here with a null reference.
        Assert.Equal(name, type.GetCustomAttribute<GEventAttribute>()!.Type);
        // GetValue(null) reads a static field, found by the same text as its value.
        Assert.Equal(name, typeof(EventName).GetField(name)!.GetValue(null));
    }

    [Theory]
    [InlineData("https://store.example/details", "com.gatefall.game", "https://store.example/details?id=com.gatefall.game")]
    [InlineData("https://store.example/details?hl=en", "com.gatefall.game", "https://store.example/details?hl=en&id=com.gatefall.game")]
    [InlineData("https://store.example/details", "a b&c=d", "https://store.example/details?id=a%20b%26c%3Dd")]
    public void The_rate_page_address_carries_the_package_as_id(string page, string package, string expected)
    {
        // An address that already has a query gets an ampersand instead of a question mark, and
        // the id is escaped: "a b&c=d" becomes a%20b%26c%3Dd.
        Assert.Equal(expected, RateEvent.PageUrl(page, package));
    }

    [Fact]
    public void Rating_opens_the_store_page_of_this_app()
    {
        var opened = new List<string>();
        DeviceInfo.UrlOpener = opened.Add;
        DeviceInfo.PackageIdentifier = "com.example.maze";
        RateEvent.StorePageAddress = "https://store.example/details";

        new RateEvent().Run();

        Assert.Equal(["https://store.example/details?id=com.example.maze"], opened);
    }
}
