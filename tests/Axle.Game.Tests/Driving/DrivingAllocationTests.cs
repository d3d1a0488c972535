using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

public class DrivingAllocationTests
{
    [Fact]
    public void Driving_frames_with_input_audio_and_lights_allocate_nothing_once_warmed_up()
    {
        (GameHost host, TestCar car) = TestWorld.Build(scene =>
        {
            scene.CreateNode("Driver input").AddComponent<InputSystem>();
            return TestCar.Build(scene, new Vec3(0f, 5f, 0f), floating: true);
        });
        VehicleAudio audio = car.AddAudio();
        audio.EngineSound = new SoundClip("engine", new float[4410], 44100);
        car.Controller.canControl = true;
        car.Body.Velocity = new Vec3(0f, 0f, -15f);
        HeldInput.On(host).Axis("Vertical", 1f).Axis("Horizontal", 0.5f).Hold(Key.Space);

        // Long enough for the runtime's tiered recompilation of the hot methods to have settled.
        host.Run(300, TestWorld.Dt);
        // A collection set off by another test's thread during the window would bill this thread's unused
        // allocation buffer to it, so the window runs in a no-collection region.
        bool quiet = GC.TryStartNoGCRegion(64_000_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(100, TestWorld.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (quiet && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
        Assert.Equal(0, allocated);
        Assert.Empty(host.Log.Lines);
    }
}
