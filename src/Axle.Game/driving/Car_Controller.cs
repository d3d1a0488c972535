using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// The driving model of the player's car: turns the driver's throttle, steering and handbrake into wheel torques
/// and steer angles, raises the drag at top speed, drives the lights and road dust, shows the wheels' simulated
/// poses on their models, and every 7 seconds records the car's orientation for the K key to restore.
/// </summary>
/// <remarks>
/// References the scene must supply start empty; a missing one faults where it is first used, and the frame loop
/// logs that as a missing-reference error and abandons the rest of the hook. Only <see cref="steeringWheel"/> and
/// <see cref="roadParticle"/> are optional.
/// </remarks>
public sealed class Car_Controller : Behaviour
{
    private const float OrientationRecordSeconds = 7f;
    private const float DeadZone = 0.07f;
    private const double DeadZoneUpper = 0.07;

    public bool canControl;
    public PhysicsWheel[] Wheel_Colliders = null!;
    public Transform[] Wheel_Transforms = null!;
    public Transform? steeringWheel;
    public SceneNode driverModel = null!;
    public float currentSpeed;
    public float enginePower = 1400f;
    public float brakePower = 1400f;
    public float[] gearsPower = null!;
    public float maxSteer = 43f;
    public float maxSpeed = 74f;
    private float throttleInput;
    private float steerInput;
    private bool handBrake;
    private Vec3 velocity;
    private Vec3 localVel;
    public bool isReversing;
    private Body rigid = null!;
    public Light[] brakeLights = null!;
    public Light[] reverseLights = null!;
    public Transform com = null!;
    public ParticleEmitter? roadParticle;
    public float smokeSpeedLimit = 30f;
    public bool isGrounded;
    private Quat lastRotation;
    private GroundContact wHit;

    // The steering wheel's turn for the front wheels' steer angle, worked out again only when the angle changes.
    private (float Angle, Quat Turn) shownSteer = (0f, Quat.Euler(10f, 0f, 0f));
    public int currentGear;

    /// <summary>Stores the driver values for the driving step of the following frames; nothing is limited here.</summary>
    public void Move(float motor, float steer, bool hand)
    {
        throttleInput = motor;
        steerInput = steer;
        handBrake = hand;
    }

    /// <summary>Holds the car when the driver leaves: rear wheels braked and undriven, brake lights on, reverse lights off.</summary>
    public void StopCar()
    {
        Wheel_Colliders[2].BrakeTorque = brakePower;
        Wheel_Colliders[3].BrakeTorque = brakePower;
        Wheel_Colliders[2].MotorTorque = 0f;
        Wheel_Colliders[3].MotorTorque = 0f;
        LightIntensity(0, 1f);
        LightIntensity(1, 0f);
    }

    /// <summary>Sets every brake light (type 0) or every reverse light (any other type) to <paramref name="value"/>.</summary>
    public void LightIntensity(int type, float value)
    {
        Light[] lights = type == 0 ? brakeLights : reverseLights;
        for (int i = 0; i < lights.Length; i++)
        {
            lights[i].Intensity = value;
        }
    }

    protected override void Start() => StartSequence("RecordOrientation", RecordOrientation());

    private IEnumerator<Wait> RecordOrientation()
    {
        Wheel_Colliders[0].Node.GetComponentInParent<Body>().OrMissing("The body of wheel 0").CenterOfMass = Vec3.Zero;
        rigid = GetComponent<Body>().OrMissing("The car's Body");
        rigid.Interpolation = BodyInterpolation.Interpolate;
        rigid.CenterOfMass = com.LocalPosition;
        while (true)
        {
            lastRotation = Transform.Rotation;
            yield return Wait.Seconds(OrientationRecordSeconds);
        }
    }

    protected override void Update()
    {
        VehicleEngine();
        if (roadParticle.Exists())
        {
            Smoke(roadParticle);
        }
        if (Input.KeyWentDown(Key.K))
        {
            Transform.Rotation = lastRotation;
        }
        velocity = rigid.Velocity;
        currentSpeed = velocity.Length * Scalar.MphPerMetrePerSecond;
        localVel = Transform.InverseTransformDirection(velocity);
        isReversing = localVel.Z < 0f;
        isGrounded = Wheel_Colliders[0].TryGetGroundContact(out wHit);
        for (int i = 0; i < Wheel_Colliders.Length; i++)
        {
            Wheel_Colliders[i].ShowPose(Wheel_Transforms[i]);
        }
        if (steeringWheel.Exists())
        {
            float steer = Wheel_Colliders[0].SteerAngle;
            if (!shownSteer.Angle.Equals(steer))
            {
                shownSteer = (steer, Quat.Euler(10f, 0f, -1.1f * steer));
            }
            steeringWheel.Rotation = Transform.Rotation * shownSteer.Turn;
        }
    }

    private void VehicleEngine()
    {
        if (!canControl)
        {
            return;
        }
        rigid.Drag = currentSpeed >= maxSpeed ? 0.3f : 0.1f;

        PhysicsWheel rearLeft = Wheel_Colliders[2];
        PhysicsWheel rearRight = Wheel_Colliders[3];
        float torque = enginePower * throttleInput * gearsPower[currentGear];
        rearLeft.MotorTorque = torque;
        rearRight.MotorTorque = torque;
        rearLeft.MotorTorque = Scalar.Clamp(rearLeft.MotorTorque, -0.5f * enginePower, enginePower);
        rearRight.MotorTorque = Scalar.Clamp(rearRight.MotorTorque, -0.5f * enginePower, enginePower);

        PhysicsWheel frontLeft = Wheel_Colliders[0];
        PhysicsWheel frontRight = Wheel_Colliders[1];
        frontLeft.SteerAngle = steerInput * maxSteer;
        frontRight.SteerAngle = steerInput * maxSteer;
        // At rest the division gives an infinite lock, so only the input limits the angle.
        float lockAngle = maxSteer / (currentSpeed / 30f);
        frontRight.SteerAngle = Scalar.Clamp(frontRight.SteerAngle, -lockAngle, lockAngle);
        frontLeft.SteerAngle = Scalar.Clamp(frontLeft.SteerAngle, -lockAngle, lockAngle);

        float t = throttleInput;
        float brakeLight;
        if (handBrake)
        {
            rearLeft.BrakeTorque = brakePower;
            rearRight.BrakeTorque = brakePower;
            brakeLight = 1f;
        }
        // The upper bound is compared in double precision: the float nearest 0.07 lies just above it.
        else if (t >= -DeadZone && t <= DeadZoneUpper)
        {
            SetBrakes(brakePower / 30f);
            brakeLight = 0f;
        }
        else if ((t < 0f && !isReversing) || (t > 0f && isReversing))
        {
            frontLeft.BrakeTorque = MathF.Abs(t) * brakePower;
            frontRight.BrakeTorque = brakePower * MathF.Abs(t);
            rearLeft.BrakeTorque = brakePower * MathF.Abs(t * 0.5f);
            rearRight.BrakeTorque = brakePower * MathF.Abs(t * 0.5f);
            brakeLight = 1f;
        }
        else
        {
            SetBrakes(0f);
            brakeLight = 0f;
        }

        LightIntensity(0, brakeLight);
        LightIntensity(1, 0f);
        if (isReversing && t < 0f)
        {
            LightIntensity(0, 0f);
            LightIntensity(1, 1f);
        }
    }

    /// <summary>Brakes the rear pair, then the front pair, with the same torque.</summary>
    private void SetBrakes(float torque)
    {
        Wheel_Colliders[2].BrakeTorque = torque;
        Wheel_Colliders[3].BrakeTorque = torque;
        Wheel_Colliders[0].BrakeTorque = torque;
        Wheel_Colliders[1].BrakeTorque = torque;
    }

    /// <summary>Road dust from <see cref="smokeSpeedLimit"/> up. Reads the playing state, sets only the emission switch.</summary>
    private void Smoke(ParticleEmitter dust)
    {
        if (currentSpeed < smokeSpeedLimit)
        {
            if (dust.IsPlaying)
            {
                dust.EmissionEnabled = false;
            }
        }
        else if (!dust.IsPlaying)
        {
            dust.EmissionEnabled = true;
        }
    }
}
