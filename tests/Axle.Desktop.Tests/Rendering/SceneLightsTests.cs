/*
 * Checks how SceneLights picks the lights for one surface. A frame starts with Begin, then Offer
 * takes each light and drops those that cannot shine, and Select fills a LightSelection with the
 * lights that reach a given box, nearest first, up to a limit. The selection's arrays run in
 * parallel, so one index means one light. The tests place lamps around the shared Box and read the
 * selection back.
 */
using System.Numerics;
using Axle.Desktop.Rendering;
using Axle.Host;

namespace Axle.Desktop.Tests.Rendering;

public class SceneLightsTests
{
    private static Light Lamp(float intensity = 1f, float range = 2f, LightKind kind = LightKind.Point, float spotAngle = 60f) =>
        new() { Intensity = intensity, Range = range, Kind = kind, SpotAngle = spotAngle };

    /// <summary>A 2 m box on the ground at the origin.</summary>
    private static readonly Bounds Box = new(new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f));

    [Fact]
    public void Surface_GetsOnlyTheLightsReachingIt_NearestFirst_UpToItsLimit()
    {
        var lights = new SceneLights();
        lights.Begin();
        // Shuffled, so that the sorted result is the work of Select and not of the order of the
        // offers.
        int[] order = [11, 3, 7, 0, 9, 5, 1, 10, 4, 8, 2, 6];
        foreach (int i in order)
        {
            // Lamp i stands i metres beyond the box's edge with a reach of 6 m: lamps 0 to 5 reach it.
            lights.Offer(Lamp(range: 6f), new Vec3(0f, 1f, 1f + i + 0.5f), Vec3.Forward);
        }
        // A long reach counts: this lamp stands furthest away but its light reaches the box.
        lights.Offer(Lamp(range: 500f), new Vec3(0f, 1f, 400f), Vec3.Forward);
        var chosen = new LightSelection();

        lights.Select(Box, 4, chosen);
        Assert.Equal([1.5f, 2.5f, 3.5f, 4.5f], chosen.Positions.ToArray().Select(p => p.Z));

        // The same selection is used again, so Select must replace what the last call left in it.
        // Only seven lights reach the box, fewer than the limit of 8, and the far lamp comes last
        // because the order goes by distance.
        lights.Select(Box, 8, chosen);
        Assert.Equal([1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 400f], chosen.Positions.ToArray().Select(p => p.Z));

        // Even the lamp with a range of 500 is 699 away from this box, so an empty result is
        // expected.
        lights.Select(new Bounds(new Vector3(0f, 0f, -300f), new Vector3(1f, 1f, -299f)), 8, chosen);
        Assert.Equal(0, chosen.Count);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 2f)]
    [InlineData(float.NaN, 2f)]
    [InlineData(1f, 0f)]
    public void LightsThatAreOffOrReachNothing_AreLeftOut(float intensity, float range)
    {
        var lights = new SceneLights();
        lights.Begin();

        lights.Offer(Lamp(intensity, range), Vec3.Forward, Vec3.Forward);

        // Count is read without a Select, so the light must already be turned away by Offer.
        Assert.Equal(0, lights.Count);
    }

    [Fact]
    public void SpotLight_ReachesOnlyWhatItsConeCanTouch()
    {
        var lights = new SceneLights();
        lights.Begin();
        // A spot 3 m above the box, 40 degrees wide, aimed straight down at it, and one aimed straight up.
        lights.Offer(Lamp(range: 6f, kind: LightKind.Spot, spotAngle: 40f), new Vec3(0f, 5f, 0f), Vec3.Down);
        // It is as far from the box as the first spot and well within range, so only the direction
        // of its cone can rule it out.
        lights.Offer(Lamp(range: 6f, kind: LightKind.Spot, spotAngle: 40f), new Vec3(0.5f, 5f, 0f), Vec3.Up);
        var chosen = new LightSelection();

        lights.Select(Box, 8, chosen);

        Assert.Equal(1, chosen.Count);
        // Pointing down identifies the survivor as the first spot.
        Assert.Equal(-1f, chosen.Directions[0].Y, 1e-5f);
        // The edge is stored as the cosine of half the spot angle: cos 20° ≈ 0.94.
        Assert.Equal(MathF.Cos(20f * MathF.PI / 180f), chosen.Cones[0].X, 1e-5f);
        Assert.True(chosen.Cones[0].Y > chosen.Cones[0].X, "the full beam starts inside the edge");
    }

    [Fact]
    public void Colour_IsLinearTimesIntensity()
    {
        var lights = new SceneLights();
        lights.Begin();
        // The light is 1 from the box with a range of 5, so it is sure to be selected.
        lights.Offer(new Light { Color = new Color(0.5f, 1f, 0f, 1f), Intensity = 2f, Range = 5f }, new Vec3(0f, 1f, 2f), Vec3.Forward);
        var chosen = new LightSelection();

        lights.Select(Box, 8, chosen);

        Assert.Equal(2f * MathF.Pow(0.5f, 2.2f), chosen.Colors[0].X, 1e-5f);
        Assert.Equal((2f, 0f), (chosen.Colors[0].Y, chosen.Colors[0].Z));
        // No cosine is below −1, so every direction passes the cone test.
        Assert.True(chosen.Cones[0].X < -1f, "a point light is inside its cone everywhere");
    }
}
