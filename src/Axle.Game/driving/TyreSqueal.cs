using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// The car's tyres squealing: a looping squeal on a positioned source of its own whose volume follows the
/// hardest-sliding tyre (rising at once, dying away over a fifth of a second) and whose pitch climbs a little
/// as the slide grows.
/// </summary>
public sealed class TyreSqueal : Behaviour
{
    private const float FadeRate = 5f;

    public SoundClip? squealSound;
    public float volume = 0.7f;
    public SoundSource? squealSource;
    private Car_Controller? car;
    private Body? body;
    private float level;

    /// <summary>How loud the squeal is now, 0 to 1, before <see cref="volume"/>.</summary>
    public float Level => level;

    protected override void Start()
    {
        car = GetComponent<Car_Controller>();
        body = GetComponent<Body>();
        squealSource = Node.AddComponent<SoundSource>();
        squealSource.Clip = squealSound;
        squealSource.Loop = true;
        squealSource.PlayOnAwake = false;
        squealSource.SpatialBlend = 1f;
        squealSource.Volume = 0f;
    }

    protected override void Update()
    {
        Car_Controller controller = car.OrMissing("The Car_Controller on the car");
        float speed = body.OrMissing("The car's body").Velocity.Length;
        float sliding = TyreSlip.Hardest(controller.Wheel_Colliders, speed);
        level = sliding >= level ? sliding : MathF.Max(sliding, level - FadeRate * Time.FrameTime);
        SoundSource source = squealSource.OrMissing("The squeal SoundSource");
        source.Volume = volume * level;
        source.Pitch = 0.9f + 0.25f * level;
        if (level > 0f && !source.IsPlaying)
        {
            source.Play();
        }
        else if (level == 0f && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
