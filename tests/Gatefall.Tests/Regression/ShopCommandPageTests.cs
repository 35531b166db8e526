using Gatefall.Desktop.Cli;
using Gatefall.Framework;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Regression;

/// <summary>The shop opens on the page of the worn skin. With a second-page skin worn, the shop command (and the
/// soak, which buys through it) pressed the first page's buy button on the second page and bought nothing.</summary>
public sealed class ShopCommandPageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-shoppage-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void A_draw_is_bought_on_the_page_asked_for_whichever_page_the_worn_skin_is_on(int firstPage, int secondPage)
    {
        using (var seed = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName)))
            seed.SetInt(AttrName.Coins, 5000);

        var first = new StringWriter();
        Assert.Equal(0, ShopCommand.Run(firstPage, realTime: false, _dir, first));
        var second = new StringWriter();
        Assert.Equal(0, ShopCommand.Run(secondPage, realTime: false, _dir, second));

        string text = second.ToString();
        int bought = firstPage == secondPage ? 2 : 1;
        Assert.Contains($"page {secondPage}: {bought} draws bought", text);
        Assert.Contains("won skin", text);
    }
}
