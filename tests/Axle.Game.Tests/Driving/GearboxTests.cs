/*
 * Pins down when the gearbox shifts, how the engine volume dips, and how many frames a shift
 * takes. The rig's At sets the controller's speed, grounded and reversing values, which stay until
 * the next At, and Trace then records gear and volume frame by frame. Shifts spread over several
 * frames, so most tests compare positions in that trace and not just the final gear.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>
/// The engine audio's gearbox, fed exact speeds. The car controller here has no body, so its frame stops before it
/// measures anything and the speed, grounded and reversing values the test sets are what the gearbox reads.
/// </summary>
public class GearboxTests
{
    private const float Dt = TestWorld.Dt;

    private sealed class Rig
    {
        public Rig(int gear = 0)
        {
            (Host, Car) = TestHost.Build(scene =>
            {
                SceneNode node = scene.CreateNode("Car");
                node.AddComponent<SoundSource>();
                return node.AddComponent<Car_Controller>();
            });
            Audio = Car.Node.AddComponent<VehicleAudio>();
            Audio.EngineSound = new SoundClip("engine", new float[4410], 44100);
            Audio.gearShiftClip = new SoundClip("gearshift", new float[44100], 44100);
            // The starting gear is set before any frame of the test runs, so a test can begin in
            // the middle of the range without climbing there.
            Audio.currentGear = gear;
            Car.isGrounded = true;
        }

        public GameHost Host { get; }
        public Car_Controller Car { get; }
        public VehicleAudio Audio { get; }
        public SoundSource Engine => Car.Node.GetComponent<SoundSource>()!;
        /// <summary>
        /// The rig never assigns this source; the audio component supplies it. Read it only after
        /// frames have run.
        /// </summary>
        public SoundSource Shift => Audio.gearSource!;

        /// <summary>
        /// Returns the rig so that a test can construct it and set the speed in one expression.
        /// </summary>
        public Rig At(float mph, bool grounded = true, bool reversing = false)
        {
            Car.currentSpeed = mph;
            Car.isGrounded = grounded;
            Car.isReversing = reversing;
            return this;
        }

        /// <summary>The gear and engine volume after each of <paramref name="frames"/> frames.</summary>
        public List<(int Gear, float Volume)> Trace(int frames)
        {
            var trace = new List<(int, float)>(frames);
            for (int i = 0; i < frames; i++)
            {
                Host.Frame(Dt);
                trace.Add((Audio.currentGear, Engine.Volume));
            }
            return trace;
        }
    }

    /// <summary>
    /// The rows imply bands of 15 mph: gear 1 holds from 15 to 30 inclusive. At exactly 15 both
    /// gear 0 and gear 1 stay put, so a speed on the edge doesn't make the gearbox hunt. Gear 19 is
    /// the top one and holds even at 1000 mph.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(0, 15f, 0)]
    [InlineData(1, 15f, 1)]
    [InlineData(1, 30f, 1)]
    [InlineData(19, 1000f, 19)]
    [InlineData(0, 15.01f, 1)]
    [InlineData(1, 14.99f, 0)]
    public void ShiftsHappenOnlyStrictlyOutsideTheGearBandAndNeverAboveTheTopGear(int gear, float mph, int expected)
    {
        var rig = new Rig(gear).At(mph);
        // 20 frames last 0.4 s, longer than the 0.3 s shift delay, so an up-shift has time to
        // finish.
        rig.Host.Run(20, Dt);
        Assert.Equal(expected, rig.Audio.currentGear);
    }

    [Fact]
    public void ACarStandingInGear0KeepsStillRevsAndNeverShifts()
    {
        var rig = new Rig().At(0f);
        List<(int Gear, float Volume)> trace = rig.Trace(100);
        Assert.All(trace, step => Assert.Equal((0, 1f), step));
        Assert.Equal(0f, rig.Audio.Revs);
        Assert.False(rig.Shift.IsPlaying);
    }

    [Fact]
    public void AnUpShiftPlaysTheShiftSoundAndDipsTheEngineTo0_3ForTheShiftDelay()
    {
        var rig = new Rig().At(20f);
        // An unusual starting volume tells the phases apart: the first frame leaves it at 0.5, the
        // dip sets 0.3, and the end of the shift sets 1 instead of restoring 0.5.
        rig.Engine.Volume = 0.5f;
        List<(int Gear, float Volume)> trace = rig.Trace(30);
        Assert.Equal((0, 0.5f), trace[0]);
        Assert.Equal((0, 0.3f), trace[1]);
        Assert.True(rig.Shift.IsPlaying);
        Assert.Same(rig.Audio.gearShiftClip, rig.Shift.Clip);
        int dipped = trace.Count(step => step.Volume == 0.3f);
        // 0.3 s is 15 frames; the frame clock's rounding may hold the dip one frame longer.
        Assert.InRange(dipped, 15, 16);
        // The dip fills the trace from index 1 to index dipped, so this is the first frame after
        // it. The gear changes only here, when the delay ends.
        Assert.Equal((1, 1f), trace[dipped + 1]);
        Assert.Equal((1, 1f), trace[^1]);
    }

    [Fact]
    public void ADownShiftDipsTheEngineTo0_7UntilTheNextFrame()
    {
        var rig = new Rig(gear: 1).At(10f);
        List<(int Gear, float Volume)> trace = rig.Trace(5);
        // The dip comes in the second frame with gear 1 still engaged. The third frame completes
        // the shift and restores the volume, with no 0.3 s wait as in an up-shift.
        Assert.Equal([(1, 1f), (1, 0.7f), (0, 1f), (0, 1f), (0, 1f)], trace);
        Assert.True(rig.Shift.IsPlaying);
    }

    [Fact]
    public void BrakingToAStopStepsDownOneGearPerCycleEachWithItsShift()
    {
        var rig = new Rig(gear: 10).At(0f);
        List<(int Gear, float Volume)> trace = rig.Trace(40);
        for (int i = 1; i < trace.Count; i++)
        {
            Assert.InRange(trace[i - 1].Gear - trace[i].Gear, 0, 1);
        }
        Assert.Equal(10, trace.Count(step => step.Volume == 0.7f));
        Assert.Equal(0, trace[^1].Gear);
        // A down-shift takes two frames and the first frame starts none, so ten of them end in
        // frame 1 + 2 × 10 = 21. The added 1 turns the zero-based index into a frame number.
        Assert.Equal(21, trace.FindIndex(step => step.Gear == 0) + 1);
    }

    [Fact]
    public void AFastCarClimbsOneGearPerShiftDelay()
    {
        var rig = new Rig().At(100f);
        List<(int Gear, float Volume)> trace = rig.Trace(200);
        for (int i = 1; i < trace.Count; i++)
        {
            Assert.InRange(trace[i].Gear - trace[i - 1].Gear, 0, 1);
        }
        // 100 mph lies in gear 6's band, 90 to 105. The 200 frames last 4 s, ample for six shifts
        // of about 0.3 s.
        Assert.Equal(6, trace[^1].Gear);
    }

    [Fact]
    public void ReversingOnTheGroundDropsToGear0SilentlyAndInTheAirKeepsTheGear()
    {
        var rig = new Rig(gear: 5).At(40f, grounded: false, reversing: true);
        rig.Host.Run(20, Dt);
        Assert.Equal(5, rig.Audio.currentGear);

        rig.At(40f, grounded: true, reversing: true);
        List<(int Gear, float Volume)> trace = rig.Trace(2);
        // The drop from gear 5 to 0 is complete in the very first frame on the ground, with no
        // intermediate gears and no volume dip.
        Assert.Equal([(0, 1f), (0, 1f)], trace);
        Assert.False(rig.Shift.IsPlaying);
    }

    [Fact]
    public void InTheAirTheGearHoldsWhateverTheSpeed()
    {
        var rig = new Rig(gear: 3).At(0f, grounded: false);
        rig.Host.Run(20, Dt);
        // Gear 3 covers 45 to 60 mph, so 0 and 250 lie on opposite sides of its band and would
        // cause a shift in either direction on the ground.
        rig.At(250f, grounded: false);
        rig.Host.Run(20, Dt);
        Assert.Equal(3, rig.Audio.currentGear);
        Assert.False(rig.Shift.IsPlaying);
    }
}
