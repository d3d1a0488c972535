/*
 * Holds keys down for a known time and checks where MarkerMover puts its node in the parent's
 * space. Build returns the host, the input and the marker's transform; each test then holds keys,
 * runs frames and reads LocalPosition.
 */
using Axle.Game.Showcase;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Showcase;

public class MarkerMoverTests
{
    private static (GameHost Host, HeldInput Input, Transform Marker) Build()
    {
        Transform? marker = null;
        var host = TestHost.Create(scene =>
        {
            SceneNode car = scene.CreateNode("Car");
            // The turned parent separates its axes from the world's, so movement along world axes
            // would fail the checks.
            car.Transform.Rotation = Quat.AngleAxis(90f, Vec3.Up);
            SceneNode node = scene.CreateNode("Marker", car);
            node.Transform.LocalPosition = new Vec3(0f, 0.2f, 0f);
            node.AddComponent<MarkerMover>();
            marker = node.Transform;
        });
        return (host, HeldInput.On(host), marker!);
    }

    [Theory]
    [InlineData(Key.I, 0f, 0f, 0.5f)]
    [InlineData(Key.K, 0f, 0f, -0.5f)]
    [InlineData(Key.L, 0.5f, 0f, 0f)]
    [InlineData(Key.J, -0.5f, 0f, 0f)]
    [InlineData(Key.U, 0f, 0.5f, 0f)]
    [InlineData(Key.O, 0f, -0.5f, 0f)]
    public void EachKeyMovesTheMarkerAlongItsParentSAxesAtHalfAUnitPerSecond(Key key, float x, float y, float z)
    {
        (GameHost host, HeldInput input, Transform marker) = Build();
        input.Hold(key);
        // Ten frames of 0.1 make one second, so a speed of 0.5 gives a shift of 0.5 from the
        // starting height of 0.2.
        host.Run(10, 0.1f);
        Assert.Equal(new Vec3(x, 0.2f + y, z), marker.LocalPosition);
    }

    [Fact]
    public void TheMarkerStaysWithinItsBoxAndBackspaceBringsItHome()
    {
        (GameHost host, HeldInput input, Transform marker) = Build();
        input.Hold(Key.I).Hold(Key.J).Hold(Key.O);
        // Ten seconds would carry the marker 5 units along each axis, so the limits decide where
        // it stops. Downward that is 0.5 below the start, at -0.3.
        host.Run(100, 0.1f);
        Assert.Equal(new Vec3(-1f, -0.3f, 1.5f), marker.LocalPosition);
        input.Release(Key.I).Release(Key.J).Release(Key.O).Hold(Key.Backspace);
        // A single frame is enough, as Backspace puts the marker back at once and does not move it
        // at the key speed.
        host.Run(1, 0.1f);
        Assert.Equal(new Vec3(0f, 0.2f, 0f), marker.LocalPosition);
    }
}
