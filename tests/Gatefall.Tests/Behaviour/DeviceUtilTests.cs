/*
 * Checks how a device is recognised as having a notch or as being an iPad. Each case replaces the
 * model source, and for the notch also the screen size, before asking.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The notch check and the iPad check.</summary>
public sealed class DeviceUtilTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Rows sharing a size isolate the model: at 1080 by 1920 "iPhone10,3" passes and "iphone10,3"
    /// does not, so case matters here. The other models pass by size alone, in either orientation.
    /// </summary>
    [Theory]
    [InlineData("iPhone10,3", 1080, 1920, true)]
    [InlineData("iPhone11,8", 828, 1792, true)]
    [InlineData("iPhone12,1", 828, 1792, false)]
    [InlineData("iPhone1", 640, 1136, false)]
    [InlineData("iphone10,3", 1080, 1920, false)]
    [InlineData("Pixel 3", 1560, 720, true)]
    [InlineData("Pixel 3", 720, 1560, true)]
    [InlineData("Desktop", 1125, 2436, true)]
    [InlineData("Desktop", 2436, 1125, true)]
    [InlineData("Desktop", 1125, 1125, false)]
    [InlineData("Desktop", 1080, 2340, false)]
    [InlineData("", 720, 1280, false)]
    public void A_notch_is_an_iPhone_X_family_model_or_one_of_four_screen_sizes(string model, int width, int height, bool expected)
    {
        DeviceInfo.ModelSource = () => model;
        Screen.SetSize(width, height);
        Assert.Equal(expected, DeviceUtil.IsIphoneXDevice());
    }

    /// <summary>
    /// The word must come first once surrounding whitespace is trimmed, so "My iPad" fails. A null
    /// model gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("iPad7,5", true)]
    [InlineData("  iPad7,5  ", true)]
    [InlineData("IPAD", true)]
    [InlineData("\tipad mini", true)]
    [InlineData("iPhone10,3", false)]
    [InlineData("My iPad", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_iPad_is_told_by_its_model_whatever_the_case_and_surrounding_spaces(string? model, bool expected)
    {
        DeviceInfo.ModelSource = () => model!;
        Assert.Equal(expected, CUtils.IsIpad());
    }
}
