/*
 * Checks how VehicleAudio turns gear and speed into revs and engine pitch, which sound sources it
 * creates, and how it reacts to collisions and missing components. A test builds a Rig, adjusts
 * public fields and then steps the host; the first frame runs Start as well as Update, so the
 * sources Start makes exist only after it. Collisions are dispatched straight to the car's node
 * instead of being simulated, which gives exact impact speeds. The two theories at the end call
 * the static curve helpers without a scene.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>Engine pitch, revolutions, the sources made at start, the crash sound and the failures, on a car hanging in the air.</summary>
public class VehicleAudioTests
{
    private const float Dt = TestWorld.Dt;

    /// <summary>
    /// At 44100 samples a second, 4410 samples last 0.1 s and 44100 last 1 s. The crash and bump
    /// clips have to outlast the frames run between two hits, or the restart tests would find them
    /// already finished.
    /// </summary>
    private static readonly SoundClip Engine = new("engine", new float[4410], 44100);
    private static readonly SoundClip Shift = new("gearshift", new float[4410], 44100);
    private static readonly SoundClip Crash = new("crash", new float[44100], 44100);
    private static readonly SoundClip Bump = new("bump", new float[44100], 44100);

    private sealed class Rig
    {
        /// <summary>
        /// Removes the controller and adds the engine source before VehicleAudio is attached, and
        /// fills the clips before any frame runs, so Start already sees the finished setup.
        /// </summary>
        public Rig(bool withController = true, bool withEngineSource = true)
        {
            (Host, Car) = TestHost.Build(scene => TestCar.Build(scene, new Vec3(0f, 5f, 0f), floating: true));
            if (!withController)
            {
                Car.Controller.Destroy();
            }
            if (withEngineSource)
            {
                EngineSource = Car.Node.AddComponent<SoundSource>();
            }
            Audio = Car.Node.AddComponent<VehicleAudio>();
            Audio.EngineSound = Engine;
            Audio.gearShiftClip = Shift;
            Audio.crashSound = Crash;
            Audio.bumpSound = Bump;
        }

        public GameHost Host { get; }
        public TestCar Car { get; }
        public VehicleAudio Audio { get; }
        public SoundSource? EngineSource { get; }

        /// <summary>
        /// Needs one frame to have run first, because Start creates the crash and bump sources. The
        /// velocity has only an X part, so its length is the given speed when that is positive.
        /// </summary>
        public void Hit(float relativeSpeed)
        {
            Collider other = Host.Scene.CreateNode("Wall").AddComponent<BoxCollider>();
            Host.Scene.DispatchCollision(Car.Node, new Collision(Car.Box, other, new Vec3(relativeSpeed, 0f, 0f), Vec3.Zero, Vec3.Up));
        }
    }

    [Fact]
    public void StartPlaysTheEngineLoopOnTheSceneSourceAndAddsPositionalGearCrashAndBumpSources()
    {
        var rig = new Rig();
        // Set before the first frame: Start must leave the engine source's own volume alone, yet
        // copy the gear and crash volumes to the sources it creates.
        rig.EngineSource!.Volume = 0.6f;
        rig.Audio.gearVolume = 0.5f;
        rig.Audio.crashVolume = 0.8f;
        rig.Host.Frame(Dt);

        Assert.Same(rig.EngineSource, rig.Audio.audioSource);
        Assert.Equal((Engine, true, true, 0.6f), (rig.EngineSource.Clip, rig.EngineSource.Loop, rig.EngineSource.IsPlaying, rig.EngineSource.Volume));
        SoundSource gear = rig.Audio.gearSource!;
        SoundSource crash = rig.Audio.crashSource!;
        Assert.Equal([rig.EngineSource, gear, crash, rig.Audio.bumpSource!], rig.Car.Node.Components.OfType<SoundSource>());
        Assert.Same(Bump, rig.Audio.bumpSource!.Clip);
        Assert.Equal((null, false, false, 1f, 0.5f, false), (gear.Clip, gear.Loop, gear.PlayOnAwake, gear.SpatialBlend, gear.Volume, gear.IsPlaying));
        Assert.Equal((Crash, false, false, 1f, 0.8f, false), (crash.Clip, crash.Loop, crash.PlayOnAwake, crash.SpatialBlend, crash.Volume, crash.IsPlaying));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheFirstFramePitchesTheEngineAtPitchMinTimesTheMultiplier(float multiplier)
    {
        var rig = new Rig();
        rig.Audio.pitchMultiplier = multiplier;
        rig.Host.Frame(Dt);
        // Revs are still 0 when the first pitch is computed, so the blend from 0.7 to 1.4 yields
        // its lower end, 0.7.
        Assert.Equal(0.7f * multiplier, rig.EngineSource!.Pitch, 6);
        Assert.Equal(0f, rig.Audio.Revs);
    }

    [Fact]
    public void Gear5Of20AtTheBottomOfItsBandRevsAt0_4375AndTheNextFramePitchesFromThat()
    {
        var rig = new Rig();
        rig.Audio.currentGear = 5;
        rig.Host.Frame(Dt);
        // The car stands still, so only the gear counts: 5/20 = 0.25, and CurveFactor(0.25) = 1 -
        // 0.75 × 0.75 = 0.4375.
        Assert.Equal(0.4375f, rig.Audio.Revs, 6);
        rig.Host.Frame(Dt);
        // Pitch is set before the revs are updated, so it lags one frame: 0.7 × 0.5625 + 1.4 ×
        // 0.4375 = 1.00625.
        Assert.Equal(VehicleAudio.ULerp(0.7f, 1.4f, 0.4375f), rig.EngineSource!.Pitch, 6);
        Assert.Equal(1.00625f, rig.EngineSource.Pitch, 5);
    }

    [Fact]
    public void InTheTopGearAtFullSpeedTheRevsTendTo1AndThePitchToPitchMax()
    {
        var rig = new Rig();
        rig.Audio.currentGear = 19;
        rig.Audio.pitchMultiplier = 1.5f;
        rig.Car.Body.Velocity = new Vec3(0f, 0f, 140f);
        // Revs approach their target gradually, so many frames are needed before they are within
        // four decimals of 1. Gear 19 is the highest of 20, counted from 0.
        rig.Host.Run(200, Dt);
        Assert.Equal(19, rig.Audio.currentGear);
        Assert.Equal(1f, rig.Audio.Revs, 4);
        Assert.Equal(1.4f * 1.5f, rig.EngineSource!.Pitch, 4);
    }

    [Fact]
    public void ThePitchNeverExceedsPitchMaxBeforeTheMultiplier()
    {
        var rig = new Rig();
        rig.Audio.PitchMin = 2f;
        rig.Audio.pitchMultiplier = 3f;
        rig.Host.Run(2, Dt);
        // With revs at 0 the blend gives PitchMin, 2, which is capped at 1.4 and only then
        // multiplied by 3, giving 4.2.
        Assert.Equal(1.4f * 3f, rig.EngineSource!.Pitch, 5);
    }

    [Fact]
    public void TheAudioGearIsHandedToTheCarControllerEveryFrame()
    {
        var rig = new Rig();
        rig.Audio.currentGear = 7;
        rig.Car.Controller.currentGear = 2;
        rig.Host.Frame(Dt);
        Assert.Equal(7, rig.Car.Controller.currentGear);
        // Overwriting the controller's gear again shows that the value is pushed each frame, not
        // just once at start.
        rig.Car.Controller.currentGear = 2;
        rig.Host.Frame(Dt);
        Assert.Equal(7, rig.Car.Controller.currentGear);
    }

    [Fact]
    public void TheGearFactorJumpsToItsTargetInFramesOfAFifthOfASecondOrLonger()
    {
        var rig = new Rig();
        rig.Audio.currentGear = 1;
        rig.Car.Body.Velocity = new Vec3(0f, 0f, 22.5f / Scalar.MphPerMetrePerSecond);
        rig.Host.Frame(0.2f);
        rig.Host.Frame(0.2f);
        float g = 1f / 20f;
        // 22.5 mph is halfway through gear 1's band, so the factor is 0.5. Revs run from
        // CurveFactor(0.05) = 0.0975 up to 1, which puts the midpoint at 0.54875.
        Assert.Equal(VehicleAudio.ULerp(VehicleAudio.CurveFactor(g), 1f, 0.5f), rig.Audio.Revs, 4);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.001f, true)]
    [InlineData(40f, true)]
    public void ACrashSoundsOnlyAboveTheCrashVelocity(float relativeSpeed, bool plays)
    {
        var rig = new Rig();
        rig.Host.Frame(Dt);
        rig.Hit(relativeSpeed);
        Assert.Equal(plays, rig.Audio.crashSource!.IsPlaying);
    }

    /// <summary>
    /// The bump rows fit (speed - 1.5) / 8.5, so 3 gives 0.176. The crash rows fit 0.4 + 0.03 ×
    /// (speed - 10), so 12 gives 0.46, limited to 1 at 45. One hit sounds one source, never both.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(3f, 0.176f, 0f)]
    [InlineData(8f, 0.765f, 0f)]
    [InlineData(12f, 0f, 0.46f)]
    [InlineData(20f, 0f, 0.7f)]
    [InlineData(45f, 0f, 1f)]
    public void HitsSoundLouderTheFasterTheCarMetWhatItHit_AKnockBelowTheCrashVelocity(float relativeSpeed, float bump, float crash)
    {
        var rig = new Rig();
        rig.Host.Frame(Dt);
        rig.Hit(relativeSpeed);
        SoundSource knock = rig.Audio.bumpSource!, crashing = rig.Audio.crashSource!;
        Assert.Equal(bump, knock.IsPlaying ? knock.Volume : 0f, 2);
        Assert.Equal(crash, crashing.IsPlaying ? crashing.Volume : 0f, 2);
    }

    [Fact]
    public void AHarderKnockCutsASofterOneShort_ASofterOneLeavesItPlaying()
    {
        var rig = new Rig();
        rig.Host.Frame(Dt);
        rig.Hit(4f);
        rig.Host.Run(5, Dt);
        float playedFor = rig.Audio.bumpSource!.Time;
        rig.Hit(3f);
        // No frame runs between the hits, so an unchanged time means the clip went on, while a
        // restart would put it back to 0.
        Assert.Equal(playedFor, rig.Audio.bumpSource.Time);
        rig.Hit(9f);
        Assert.Equal(0f, rig.Audio.bumpSource.Time);
        Assert.True(rig.Audio.bumpSource.Volume > 0.8f);
    }

    [Fact]
    public void AHitWhileTheCrashSoundPlaysDoesNotRestartIt()
    {
        var rig = new Rig();
        rig.Host.Frame(Dt);
        rig.Hit(20f);
        rig.Host.Run(25, Dt);
        Assert.True(rig.Audio.crashSource!.IsPlaying);
        rig.Hit(20f);
        // 55 frames have now passed since the first hit but only 30 since the second. The check
        // tells the two apart only while 55 frames last at least the clip's 1 s and 30 frames last
        // less.
        rig.Host.Run(30, Dt);
        Assert.False(rig.Audio.crashSource.IsPlaying);
    }

    [Fact]
    public void WithoutACarControllerEveryFrameFaultsFirstAndNothingChanges()
    {
        var rig = new Rig(withController: false);
        rig.Audio.currentGear = 5;
        rig.Host.Run(3, Dt);
        // Three frames give three lines, all from Update, so Start itself succeeded. Pitch and
        // revs keep their initial values although gear 5 would give 0.4375.
        Assert.Equal(3, rig.Host.Log.Lines.Count);
        Assert.All(rig.Host.Log.Lines, l => Assert.StartsWith("missing-reference error in Car#VehicleAudio.Update", l));
        Assert.Equal(1f, rig.EngineSource!.Pitch);
        Assert.Equal(0f, rig.Audio.Revs);
    }

    [Fact]
    public void WithoutAnEngineSourceStartStopsBeforeAddingSourcesAndEveryFrameStopsAtThePitch()
    {
        var rig = new Rig(withEngineSource: false);
        rig.Audio.currentGear = 5;
        rig.Host.Run(2, Dt);
        Assert.Empty(rig.Car.Node.Components.OfType<SoundSource>());
        // The gear arrives but revs stay 0, which pins the order inside Update: hand over the
        // gear, set the pitch, then compute the revs.
        Assert.Equal(5, rig.Car.Controller.currentGear);
        Assert.Equal(0f, rig.Audio.Revs);
        Assert.Equal(3, rig.Host.Log.Lines.Count);
        Assert.StartsWith("missing-reference error in Car#VehicleAudio.Start", rig.Host.Log.Lines[0]);
        Assert.All(rig.Host.Log.Lines.Skip(1), l => Assert.StartsWith("missing-reference error in Car#VehicleAudio.Update", l));

        // A knock without a bump source is silently ignored, whereas a crash without a crash
        // source is logged.
        rig.Hit(5f);
        Assert.Equal(3, rig.Host.Log.Lines.Count);
        rig.Hit(50f);
        Assert.Equal(4, rig.Host.Log.Lines.Count);
        Assert.StartsWith("missing-reference error in Car#VehicleAudio.Collided", rig.Host.Log.Lines[3]);
    }

    /// <summary>
    /// The factor is not clamped: past 1 the curve falls again, so 2 gives 1 - (-1) × (-1) = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.4375f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    public void CurveFactorIsOneMinusTheSquareOfOneMinusTheFactor(float factor, float expected) =>
        Assert.Equal(expected, VehicleAudio.CurveFactor(factor));

    /// <summary>
    /// The value extrapolates outside 0 to 1: at 2 the result is -1 × 0.7 + 2 × 1.4 = 2.1.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1.4f, 0.5f, 1.05f)]
    [InlineData(0.7f, 1.4f, 2f, 2.1f)]
    [InlineData(0.7f, 1.4f, -1f, 0f)]
    public void ULerpDoesNotLimitItsValue(float from, float to, float value, float expected) =>
        Assert.Equal(expected, VehicleAudio.ULerp(from, to, value), 5);
}
