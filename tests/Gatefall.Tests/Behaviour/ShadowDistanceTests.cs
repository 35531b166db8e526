using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The shadow-distance helper writes the global quality setting, so it runs with the other process-wide tests.</summary>
public sealed class ShadowDistanceTests : RuntimeFixture
{
    [Theory]
    [InlineData(null, 2000f)]
    [InlineData(35f, 35f)]
    [InlineData(-1f, QualitySettings.DefaultShadowDistance)] // refused by the setting, which keeps its value
    public void Creating_the_object_sets_the_quality_setting_at_once(float? value, float expected)
    {
        QualitySettings.Reset();
        var go = new GameObject("Light");
        go.SetActive(false);
        var helper = go.AddComponent<ShadowDistance>();
        if (value is { } v) helper.shadowDistance = v;
        Assert.Equal(QualitySettings.DefaultShadowDistance, QualitySettings.ShadowDistance);
        go.SetActive(true);
        Assert.Equal(expected, QualitySettings.ShadowDistance);
    }
}
