namespace Gatefall.Platform.Tests.Regression;

/// <summary>
/// Wrapping to (-180, 180] keeps tiny angles either side of zero: a camera turned a few ten-thousandths of a
/// degree to the left once read as not turned at all, while the same turn to the right read correctly.
/// </summary>
public sealed class AngleWrapTests
{
    [Theory]
    [InlineData(-0.0004f, -0.0004f)]
    [InlineData(0.0004f, 0.0004f)]
    [InlineData(359.9996f, -0.0004f)]
    [InlineData(-359.9996f, 0.0004f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(190f, -170f)]
    [InlineData(720f, 0f)]
    public void Wrap180_maps_into_the_half_open_range_and_keeps_small_angles(float degrees, float expected)
    {
        float wrapped = EulerMath.Wrap180(degrees);
        Assert.InRange(wrapped, -179.99999f, 180f);
        Assert.Equal(expected, wrapped, 0.00003f);
    }
}
