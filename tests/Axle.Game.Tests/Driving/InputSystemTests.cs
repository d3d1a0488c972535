/*
 * Checks how held keys and axes become the throttle, steering and handbrake values that reach the
 * car controller. The rig puts the driver input and a floating car in one scene, holds inputs
 * through HeldInput, and reads what arrived from the controller's private fields. Timing matters
 * throughout: the first frame sends nothing, and a direction change shows one frame after the key
 * press.
 */
using System.Reflection;
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

public class InputSystemTests
{
    private const float Dt = TestWorld.Dt;

    private sealed class Rig
    {
        /// <summary>
        /// With withCar false, Car stays null, so Received can't be used and the test must build
        /// its own car.
        /// </summary>
        public Rig(bool withCar = true)
        {
            Host = TestHost.Create(scene =>
            {
                scene.CreateNode("Driver input").AddComponent<InputSystem>();
                if (withCar)
                {
                    Car = TestCar.Build(scene, new Vec3(0f, 5f, 0f), floating: true);
                }
            });
            Input = HeldInput.On(Host);
        }

        public GameHost Host { get; }
        public HeldInput Input { get; }
        public TestCar Car { get; private set; } = null!;

        /// <summary>The driver values the car controller holds from the last <see cref="Car_Controller.Move"/>.</summary>
        public (float Throttle, float Steer, bool Hand) Received => (Field<float>("throttleInput"), Field<float>("steerInput"), Field<bool>("handBrake"));

        /// <summary>
        /// Holds the key for exactly one frame, so R toggles the direction once per call.
        /// </summary>
        public void Press(Key key)
        {
            Input.Hold(key);
            Host.Frame(Dt);
            Input.Release(key);
        }

        /// <summary>
        /// Looks the private field up by name. Renaming it in Car_Controller still compiles but
        /// makes these tests throw at run time.
        /// </summary>
        private T Field<T>(string name) =>
            (T)typeof(Car_Controller).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Car.Controller)!;
    }

    /// <summary>
    /// The throttle is only ever 1, 0 or -1, whatever the size of the input. Space adds the
    /// handbrake without cutting the throttle, and backward input is the handbrake even after R has
    /// been toggled.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false, false, 1f, false)]
    [InlineData(1f, false, false, 1f, false)]
    [InlineData(0f, false, false, 0f, false)]
    [InlineData(-0.01f, false, false, 0f, true)]
    [InlineData(-1f, false, false, 0f, true)]
    [InlineData(1f, true, false, 1f, true)]
    [InlineData(0f, true, false, 0f, true)]
    [InlineData(0.01f, false, true, -1f, false)]
    [InlineData(-1f, false, true, 0f, true)]
    public void AnyForwardInputIsFullThrottleAndBackOrSpaceIsTheHandbrake(float vertical, bool space, bool toggled, float throttle, bool hand)
    {
        var rig = new Rig();
        // Gets the start-up frame out of the way before R is pressed.
        rig.Host.Frame(Dt);
        if (toggled)
        {
            rig.Press(Key.R);
        }
        rig.Input.Axis("Vertical", vertical);
        if (space)
        {
            rig.Input.Hold(Key.Space);
        }
        rig.Host.Run(40, Dt);
        Assert.Equal((throttle, 0f, hand), rig.Received);
    }

    [Fact]
    public void SteeringIsTheHorizontalAxisPassedOnUnchanged()
    {
        var rig = new Rig();
        rig.Input.Axis("Horizontal", 0.3f);
        rig.Host.Run(40, Dt);
        Assert.Equal(0.3f, rig.Received.Steer);
    }

    [Fact]
    public void NothingIsSentInTheFirstFrameAndTheValuesArriveFromTheSecond()
    {
        var rig = new Rig();
        // Seeds values the driver input would not send here. Finding them unchanged after one
        // frame proves that no Move arrived, which zeros could not show.
        rig.Car.Controller.Move(0.5f, 0.5f, true);
        rig.Input.Axis("Vertical", 1f);
        rig.Host.Frame(Dt);
        Assert.Equal((0.5f, 0.5f, true), rig.Received);
        rig.Host.Frame(Dt);
        Assert.Equal((1f, 0f, false), rig.Received);
    }

    [Fact]
    public void RTogglesTheDirectionFromTheNextFrameOnAndASecondPressDrivesForwardsAgain()
    {
        var rig = new Rig();
        rig.Input.Axis("Vertical", 1f);
        rig.Host.Run(5, Dt);
        rig.Press(Key.R);
        // The frame that sees the key still sends the old direction; only the next one sends the
        // new one.
        Assert.Equal(1f, rig.Received.Throttle);
        rig.Host.Frame(Dt);
        Assert.Equal(-1f, rig.Received.Throttle);
        rig.Press(Key.R);
        Assert.Equal(-1f, rig.Received.Throttle);
        rig.Host.Frame(Dt);
        Assert.Equal(1f, rig.Received.Throttle);
    }

    [Fact]
    public void TheCarIsLookedUpOnceSoACarControllerAddedLaterIsNeverDriven()
    {
        var rig = new Rig(withCar: false);
        rig.Input.Axis("Vertical", 1f);
        // The lookup happens by this frame and finds no car.
        rig.Host.Frame(Dt);
        TestCar late = TestCar.Build(rig.Host.Scene, floating: true);
        // With control switched on, a torque of zero can only mean that no throttle reached the
        // late car.
        late.Controller.canControl = true;
        rig.Host.Run(10, Dt);
        Assert.Equal(0f, late.Wheels[2].MotorTorque);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void ADestroyedCarLeavesTheDriverInputIdleWithoutErrors()
    {
        var rig = new Rig();
        // Lets the driver input find and drive the car first, so that the reference it holds is to
        // a node that is then destroyed.
        rig.Host.Run(3, Dt);
        rig.Car.Node.Destroy();
        rig.Host.Run(3, Dt);
        Assert.Empty(rig.Host.Log.Lines);
    }
}
