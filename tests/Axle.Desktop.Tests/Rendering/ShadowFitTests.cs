using System.Numerics;
using Axle.Desktop.Rendering;

namespace Axle.Desktop.Tests.Rendering;

public class ShadowFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    /// <summary>Where a world point lands in the shadow map, in texels.</summary>
    private static Vector2 Texel(in ShadowFit.Fit fit, Vector3 world, int size)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), fit.Matrix);
        return (new Vector2(clip.X, clip.Y) / clip.W * 0.5f + new Vector2(0.5f)) * size;
    }

    [Fact]
    public void CameraDriftingAndTurning_MovesTheMapOnlyInWholeTexels()
    {
        const int size = 2048;
        var point = new Vector3(3.3f, 0f, 17.7f);
        ShadowFit.Fit start = ShadowFit.For(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 70f, Sun, size);
        Vector2 first = Texel(start, point, size);
        for (int step = 1; step <= 40; step++)
        {
            // A few centimetres a frame along a curve, turning as it goes.
            var eye = new Vector3(step * 0.031f, 0.002f * step, step * 0.047f);
            var forward = Vector3.Normalize(new Vector3(MathF.Sin(step * 0.02f), 0f, MathF.Cos(step * 0.02f)));
            ShadowFit.Fit fit = ShadowFit.For(eye, forward, 60f, 16f / 9f, 70f, Sun, size);

            Assert.Equal(start.Texel, fit.Texel, 1e-6f);
            Vector2 offset = Texel(fit, point, size) - first;
            Assert.Equal(MathF.Round(offset.X), offset.X, 0.02f);
            Assert.Equal(MathF.Round(offset.Y), offset.Y, 0.02f);
        }
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 70f)]
    [InlineData(90f, 1f, 40f)]
    [InlineData(30f, 2.4f, 140f)]
    public void EveryPointOfTheViewWithinTheShadowDistance_LiesInsideTheMap(float fieldOfView, float aspect, float distance)
    {
        var eye = new Vector3(10f, 2f, -30f);
        Vector3 forward = Vector3.Normalize(new Vector3(0.3f, -0.1f, 1f));
        ShadowFit.Fit fit = ShadowFit.For(eye, forward, fieldOfView, aspect, distance, Sun, 2048);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)), up = Vector3.Cross(forward, right);
        float tanY = MathF.Tan(fieldOfView * MathF.PI / 360f), tanX = tanY * aspect;
        foreach (float reach in new[] { 0.1f, distance * 0.5f, distance })
        {
            // The corners and edge middles of the view and its axis, each as far as the reach from the eye.
            foreach ((float x, float y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f), (1f, 0f), (0f, -1f) })
            {
                Vector3 ray = Vector3.Normalize(forward + right * (x * tanX) + up * (y * tanY));
                Vector3 p = eye + ray * reach;
                Vector4 clip = Vector4.Transform(new Vector4(p, 1f), fit.Matrix);
                Assert.InRange(clip.X / clip.W, -1f, 1f);
                Assert.InRange(clip.Y / clip.W, -1f, 1f);
                Assert.InRange(clip.Z / clip.W, -1f, 1f);
            }
        }
    }

    [Fact]
    public void TheMapIsNoWiderThanTheViewWithinTheShadowDistanceNeeds_ButOneStep()
    {
        // 60° high, 16:9: the corner rays are 49.6° off the axis, so the sphere is 70 m × sin 49.6° ≈ 53.3 m round;
        // the map spans its 108 m and one step, a sixteenth of the map.
        ShadowFit.Fit fit = ShadowFit.For(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 70f, Sun, 2048);
        Assert.Equal(54f, fit.Radius);
        Assert.Equal(2f * 54f / (2048f - 128f), fit.Texel, 1e-6f);
    }

    [Fact]
    public void TheMapStaysPut_WhileTheCameraMovesLessThanAStep_AndMovesOnceItHasGoneFurther()
    {
        ShadowFit.Fit start = ShadowFit.For(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 70f, Sun, 2048);
        float step = start.Texel * 2048 / ShadowFit.StepsPerSide;
        Matrix4x4 last = start.Matrix;
        int moves = 0;
        for (int i = 1; i <= 40; i++)
        {
            // 80 cm in 2 cm steps, far less than a step: the map can move at most once along each of its axes.
            ShadowFit.Fit fit = ShadowFit.For(new Vector3(0.02f * i, 0f, 0.01f * i), Vector3.UnitZ, 60f, 16f / 9f, 70f, Sun, 2048);
            moves += fit.Matrix == last ? 0 : 1;
            last = fit.Matrix;
        }
        Assert.True(moves <= 3, $"the map moved {moves} times over 80 cm (a step is {step:0.0} m)");
        ShadowFit.Fit away = ShadowFit.For(new Vector3(2f * step, 0f, 0f), Vector3.UnitZ, 60f, 16f / 9f, 70f, Sun, 2048);
        Assert.NotEqual(start.Matrix, away.Matrix);
    }
}
