using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// Smoke from sliding tyres: an emitter of its own at every wheel's contact patch that smokes while that tyre slides
/// past <see cref="threshold"/>, the harder the slide the thicker the smoke.
/// </summary>
public sealed class TyreSmoke : Behaviour
{
    /// <summary>How hard a tyre must slide (see <see cref="TyreSlip"/>) before it smokes, 0 to 1.</summary>
    public float threshold = 0.35f;

    /// <summary>Puffs a second from a tyre sliding flat out.</summary>
    public float fullRate = 60f;

    private Car_Controller? car;
    private Body? body;
    private ParticleEmitter[] emitters = [];

    /// <summary>The smoke of each wheel, in the car controller's wheel order.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    protected override void Start()
    {
        car = GetComponent<Car_Controller>();
        body = GetComponent<Body>();
        PhysicsWheel[] wheels = car.OrMissing("The Car_Controller on the car").Wheel_Colliders;
        emitters = new ParticleEmitter[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            ParticleEmitter smoke = Scene.CreateNode("TyreSmoke", Node).AddComponent<ParticleEmitter>();
            smoke.EmissionEnabled = false;
            smoke.Lifetime = 1.6f;
            smoke.StartSpeed = 0.8f;
            smoke.Direction = new Vec3(0f, 1f, 0f);
            smoke.VelocitySpread = 0.6f;
            smoke.StartSize = 0.4f;
            smoke.EndSize = 2.4f;
            smoke.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.5f);
            smoke.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
            emitters[i] = smoke;
        }
    }

    protected override void Update()
    {
        PhysicsWheel[] wheels = car.OrMissing("The Car_Controller on the car").Wheel_Colliders;
        float speed = body.OrMissing("The car's body").Velocity.Length;
        for (int i = 0; i < emitters.Length && i < wheels.Length; i++)
        {
            ParticleEmitter smoke = emitters[i];
            if (!wheels[i].Exists() || !wheels[i].TryGetGroundContact(out GroundContact contact))
            {
                smoke.EmissionEnabled = false;
                continue;
            }
            float sliding = TyreSlip.Sliding(contact, speed);
            smoke.EmissionEnabled = sliding > threshold;
            smoke.EmissionRate = fullRate * Scalar.InverseLerp(threshold, 1f, sliding);
            // Puffs already out drift on their own; the emitter only needs to be at the tyre while it makes more.
            if (smoke.EmissionEnabled)
            {
                smoke.Transform.Position = contact.Point + 0.1f * contact.Normal;
            }
        }
    }
}
