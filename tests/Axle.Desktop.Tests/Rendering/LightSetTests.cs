/*
 * Checks which lights a LightSet keeps for the shader and the values it hands over. Each test
 * calls Begin with the camera position, offers lights one by one, then reads Count and the
 * parallel Positions, Colors, Cones and Directions, where one index means one light. No window is
 * needed.
 */
using Axle.Desktop.Rendering;
using Axle.Host;

namespace Axle.Desktop.Tests.Rendering;

public class LightSetTests
{
    private static Light Lamp(float intensity = 1f, float range = 2f, LightKind kind = LightKind.Point, float spotAngle = 60f) =>
        new() { Intensity = intensity, Range = range, Kind = kind, SpotAngle = spotAngle };

    [Fact]
    public void MoreLightsThanTheShaderTakes_KeepsThoseReachingClosestToTheCamera()
    {
        var set = new LightSet();
        set.Begin(Vec3.Zero);
        // Shuffled, so the result cannot come from the order of the offers. Lamp i stands 10(i +
        // 1) away with a range of 2, so lamp 0 reaches to 8 from the camera and lamp 11 to 118.
        int[] order = [11, 3, 7, 0, 9, 5, 1, 10, 4, 8, 2, 6];
        foreach (int i in order)
        {
            set.Offer(Lamp(), new Vec3(0f, 0f, 10f * (i + 1)), Vec3.Forward);
        }
        // A long reach counts: this lamp stands furthest away but its light comes nearest.
        set.Offer(Lamp(range: 500f), new Vec3(0f, 0f, 400f), Vec3.Forward);

        Assert.Equal(LitShader.MaxLights, set.Count);
        // 400 − 500 = −100 is less than any other lamp's distance minus range, so it comes first
        // and lamps 7 to 11 drop out.
        Assert.Equal(400f, set.Positions[0].Z);
        Assert.Equal([10f, 20f, 30f, 40f, 50f, 60f, 70f], set.Positions[1..].ToArray().Select(p => p.Z));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 2f)]
    [InlineData(float.NaN, 2f)]
    [InlineData(1f, 0f)]
    public void LightsThatAreOffOrReachNothing_AreLeftOut(float intensity, float range)
    {
        var set = new LightSet();
        set.Begin(Vec3.Zero);

        set.Offer(Lamp(intensity, range), Vec3.Forward, Vec3.Forward);

        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Colour_IsLinearTimesIntensity_AndTheSpotConeFadesInsideItsAngle()
    {
        var set = new LightSet();
        set.Begin(Vec3.Zero);
        set.Offer(new Light { Color = new Color(0.5f, 1f, 0f, 1f), Intensity = 2f }, Vec3.Forward, Vec3.Forward);
        set.Offer(Lamp(kind: LightKind.Spot, spotAngle: 90f), Vec3.Forward * 2f, Vec3.Up * 3f);

        // Red 0.5 becomes 2 × 0.5^2.2 ≈ 0.435; 1 and 0 are unchanged by the power, which leaves 2
        // and 0.
        Assert.Equal(2f * MathF.Pow(0.5f, 2.2f), set.Colors[0].X, 1e-5f);
        Assert.Equal((2f, 0f), (set.Colors[0].Y, set.Colors[0].Z));
        Assert.True(set.Cones[0].X < -1f, "a point light is inside its cone everywhere");
        // SpotAngle is the full width of the cone: 90° gives a half angle of 45° and an edge
        // cosine of about 0.707.
        Assert.Equal(MathF.Cos(MathF.PI / 4f), set.Cones[1].X, 1e-5f);
        Assert.True(set.Cones[1].Y > set.Cones[1].X, "the full beam starts inside the edge");
        // The direction was offered with length 3 and must come back with length 1.
        Assert.Equal(1f, set.Directions[1].Y, 1e-5f);
    }
}
