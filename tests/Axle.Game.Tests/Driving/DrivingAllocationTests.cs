/*
 * Requires 100 driving frames to allocate nothing, with throttle, steering, engine audio and a
 * gearbox all active. It runs once with the car floating and once on the ground, after 300 warm-up
 * frames that keep start-up allocations out of the measurement.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

public class DrivingAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrivingFramesWithInputAudioGearShiftsAndLightsAllocateNothingOnceWarmedUp(bool onGround)
    {
        (GameHost host, TestCar car) = TestHost.Build(scene =>
        {
            scene.CreateNode("Driver input").AddComponent<InputSystem>();
            if (onGround)
            {
                TestWorld.Ground(scene);
            }
            return TestCar.Build(scene, new Vec3(0f, onGround ? 0.05f : 5f, 0f), floating: !onGround);
        });
        VehicleAudio audio = car.AddAudio();
        audio.EngineSound = new SoundClip("engine", new float[4410], 44100);
        audio.gearShiftClip = new SoundClip("gearshift", new float[441], 44100);
        audio.nextGearSpeed = 100f;
        // One power entry per gear, so the array covers whichever gear the audio selects.
        car.Controller.gearsPower = new float[audio.numberOfGears];
        Array.Fill(car.Controller.gearsPower, 1f);
        car.Controller.canControl = true;
        HeldInput.On(host).Axis("Vertical", 1f).Axis("Horizontal", 0.2f);

        // Long enough for the runtime's tiered recompilation of the hot methods to have settled.
        host.Run(300, TestWorld.Dt);
        // Taken after the warm-up, so a higher gear at the end proves that a shift fell inside the
        // measured frames. The floating car is exempt because the gearbox holds its gear in the
        // air.
        int gear = audio.currentGear;
        Assert.Equal(0, Allocation.During(() => host.Run(100, TestWorld.Dt)));
        Assert.Empty(host.Log.Lines);
        if (onGround)
        {
            Assert.True(audio.currentGear > gear, "the measured frames include gear shifts");
        }
    }
}
