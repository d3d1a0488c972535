using Axle.Desktop.Rendering;

namespace Axle.Desktop.Tests.Rendering;

public class SkyDomeBandsTests
{
    /// <summary>
    /// The dome is drawn from the top down to one ring below the steepest dip at which the ground's nearest edge
    /// lies; below that the ground covers the sky. With no ground around the eye, or the eye under it, all of it.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 300f, 13)] // edge 0.32° down: rings to −0.6°, one more to −1.2°
    [InlineData(10f, 100f, 18)] // edge 5.7° down: rings to −8°, one more to −12°
    [InlineData(300f, 100f, 22)] // edge 72° down: all but the bottom ring, and so one more, all
    [InlineData(1.7f, 0f, 22)] // outside the ground
    [InlineData(-1f, 300f, 22)] // under it
    [InlineData(float.PositiveInfinity, 0f, 22)] // no ground at all
    public void BandsShown_ReachDownToJustBelowTheGroundsEdge(float height, float reach, int bands) =>
        Assert.Equal(bands, SkyDome.BandsShown(height, reach));
}
