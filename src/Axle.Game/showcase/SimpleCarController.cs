using Axle.Host;

namespace Axle.Game.Showcase;

/// <summary>
/// A simple car rig driven by the keyboard axes: steering eased at a fixed rate, motor torque from "Vertical",
/// braking of wheels that turn against the input, and a space-bar handbrake that also loosens the marked wheels' grip.
/// Every value is written to the wheels every frame.
/// </summary>
public sealed class SimpleCarController : Behaviour
{
    private const float HandbrakeTorque = 1000f;
    private const float HandbrakeSidewaysStiffness = 0.7f;
    private const float CounterBrakeRpm = 20f;
    private const string WheelsName = "The rig's Wheels list";
    private const string RecordName = "A record of Wheels";
    private const string ColliderName = "The wheel of a Wheels record";

    public Wheel?[]? Wheels;
    public float MotorPower;
    public float SteeringAngle;
    public float BrakingTorque;
    public float SteeringSpeed;
    private float SmoothSteeringInput;

    protected override void Start()
    {
        Wheel?[] wheels = Wheels.OrMissing(WheelsName);
        for (int i = 0; i < wheels.Length; i++)
        {
            Wheel wheel = wheels[i].OrMissing(RecordName);
            wheel.DefSidewaysStiffness = wheel.wheelCollider.OrMissing(ColliderName).SidewaysFriction.Stiffness;
        }
    }

    protected override void Update()
    {
        GetSmoothSteeringInput();
        Wheel?[] wheels = Wheels.OrMissing(WheelsName);
        float throttle = Input.GetAxis(AxisNames.Vertical);
        bool handbrake = Input.IsKeyHeld(Key.Space);
        for (int i = 0; i < wheels.Length; i++)
        {
            Wheel wheel = wheels[i].OrMissing(RecordName);
            PhysicsWheel collider = wheel.wheelCollider.OrMissing(ColliderName);
            FrictionCurve sideways = collider.SidewaysFriction with { Stiffness = wheel.DefSidewaysStiffness };
            if (wheel.Motor)
            {
                collider.MotorTorque = throttle * MotorPower;
            }
            if (wheel.Steering)
            {
                collider.SteerAngle = SteeringAngle * SmoothSteeringInput;
            }
            collider.BrakeTorque = CounterBrakes(throttle, collider.Rpm) ? BrakingTorque : 0f;
            if (wheel.Handbrake && handbrake)
            {
                collider.BrakeTorque = HandbrakeTorque;
                sideways.Stiffness = HandbrakeSidewaysStiffness;
            }
            collider.SidewaysFriction = sideways;
        }
    }

    /// <summary>Moves the smoothed steering input one step towards the raw "Horizontal" axis.</summary>
    /// <remarks>The step is <see cref="SteeringSpeed"/> × the physics step, once per frame, whatever the frame rate.</remarks>
    public void GetSmoothSteeringInput()
    {
        float target = Input.GetRawAxis(AxisNames.Horizontal);
        SmoothSteeringInput = Scalar.MoveTowards(SmoothSteeringInput, target, SteeringSpeed * Time.PhysicsStep);
    }

    /// <summary>A wheel turning against a non-zero input faster than 20 rpm is braked; the sign of 0 counts as forward.</summary>
    internal static bool CounterBrakes(float throttle, float rpm) =>
        Scalar.Sign(throttle) != Scalar.Sign(rpm) && MathF.Abs(rpm) > CounterBrakeRpm && throttle != 0f;
}
