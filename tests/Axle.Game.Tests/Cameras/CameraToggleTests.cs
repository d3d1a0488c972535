/*
 * Checks in one scene that F2 swaps the active camera and, with it, which components run. A main
 * camera and a walker stand beside a flight camera whose toggle lists the flight controls to run
 * and the walker to pause. The test presses the key twice and compares positions before and after.
 */
using Axle.Game.Cameras;
using Axle.Game.SceneUtilities;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Cameras;

public class CameraToggleTests
{
    [Fact]
    public void EachPressHandsTheViewToTheFlightCameraOrBackAndTheFlightControlsRunOnlyWhileItShows()
    {
        Camera? main = null;
        Camera? flight = null;
        CameraMove? move = null;
        Movement? walker = null;
        var host = TestHost.Create(scene =>
        {
            main = scene.CreateNode("Main Camera").AddComponent<Camera>();
            walker = scene.CreateNode("Walker").AddComponent<Movement>();
            walker.movementVector = new Vec3(1f, 0f, 0f);
            SceneNode node = scene.CreateNode("Fly Camera");
            flight = node.AddComponent<Camera>();
            move = node.AddComponent<CameraMove>();
            CameraToggle toggle = node.AddComponent<CameraToggle>();
            toggle.whileActive = [move];
            // The null entry must be passed over: the log has to be empty at the end.
            toggle.pausedWhileActive = [walker, null];
        });
        HeldInput input = HeldInput.On(host).Axis("Vertical", 1f);

        host.Run(3, 0.1f);
        Assert.Same(main, Camera.Active(host.Scene));
        Assert.Equal(Vec3.Zero, move!.Transform.Position);

        input.Hold(Key.F2);
        host.Run(1, 0.1f);
        // Read after the frame of the press; the key stays held for two more frames, which must
        // not count as further presses.
        Vec3 waiting = walker!.Transform.Position;
        host.Run(2, 0.1f);
        Assert.Same(flight, Camera.Active(host.Scene));
        Assert.True(move.Transform.Position.Z > 0f);
        Assert.Equal(waiting, walker.Transform.Position);

        // A frame with the key up has to come before holding it counts as a new press.
        input.Release(Key.F2);
        host.Run(1, 0.1f);
        input.Hold(Key.F2);
        host.Run(1, 0.1f);
        Vec3 parked = move.Transform.Position;
        host.Run(3, 0.1f);
        Assert.Same(main, Camera.Active(host.Scene));
        Assert.Equal(parked, move.Transform.Position);
        Assert.True(walker.Transform.Position.X > waiting.X);
        Assert.Empty(host.Log.Lines);
    }
}
