using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// The car's engine sound and its gearbox: a looping engine sound pitched by simulated revolutions, a gearbox that
/// shifts with the speed (with a shift sound and a dip of the engine volume), and the sounds of hitting things: a
/// knock for light hits and a crash for hard ones, each louder the faster the car met what it hit.
/// It is the only writer of the car controller's gear: the gear heard is the gear that drives.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    private const float GearCycleSeconds = 0.01f;

    public SoundClip? EngineSound;
    public SoundClip? crashSound;
    public SoundSource? gearSource;
    public SoundSource? crashSource;
    public SoundClip? gearShiftClip;
    public float gearVolume = 1f;
    public float crashVolume = 1f;
    public float crashVelocity = 10f;
    public SoundClip? bumpSound;
    public SoundSource? bumpSource;
    public float bumpVolume = 1f;

    /// <summary>Hits slower than this (metres per second) make no sound: the body settling on its springs, a pebble.</summary>
    public float bumpVelocity = 1.5f;

    /// <summary>The relative speed (metres per second) at which a crash sounds at its full volume.</summary>
    public float fullCrashVelocity = 30f;
    public float pitchMultiplier = 1f;
    public float PitchMin = 0.7f;
    public float PitchMax = 1.4f;
    public float nextGearSpeed = 300f;
    public int numberOfGears = 20;
    public float GearShiftDelay = 0.3f;
    public int currentGear;
    public float Revs;
    public SoundSource? audioSource;
    private float GearFactor;
    private bool isRevering;
    private bool isGrounded;
    private float currentSpeed;
    private Car_Controller? carController;

    /// <summary>to × value + (1 − value) × from, with no limit on <paramref name="value"/>.</summary>
    public static float ULerp(float from, float to, float value) => to * value + (1f - value) * from;

    /// <summary>1 − (1 − factor)²: rises fast, then flattens towards 1.</summary>
    public static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    protected override void Start()
    {
        carController = GetComponent<Car_Controller>();

        SoundSource engine = GetComponent<SoundSource>().OrMissing("The engine SoundSource");
        audioSource = engine;
        engine.Clip = EngineSound;
        engine.Loop = true;
        engine.Play();

        gearSource = AddEffectSource(gearVolume);
        crashSource = AddEffectSource(crashVolume);
        crashSource.Clip = crashSound;
        bumpSource = AddEffectSource(bumpVolume);
        bumpSource.Clip = bumpSound;

        StartSequence("GearChanging", GearChanging(engine));
    }

    private SoundSource AddEffectSource(float volume)
    {
        SoundSource source = Node.AddComponent<SoundSource>();
        source.Loop = false;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        return source;
    }

    protected override void Update()
    {
        Car_Controller car = carController.OrMissing("The Car_Controller on the car");
        isRevering = car.isReversing;
        isGrounded = car.isGrounded;
        currentSpeed = car.currentSpeed;
        car.currentGear = currentGear;

        float pitch = ULerp(PitchMin, PitchMax, Revs);
        if (PitchMax < pitch)
        {
            pitch = PitchMax;
        }
        audioSource.OrMissing("The engine SoundSource").Pitch = pitch * pitchMultiplier;
        CalculateRevs();
    }

    /// <summary>
    /// A hit above the crash velocity plays the crash (unless one still sounds) at a volume rising with the speed to
    /// full at <see cref="fullCrashVelocity"/>; a slower one above <see cref="bumpVelocity"/> knocks, louder towards
    /// the crash velocity, and a harder knock cuts a softer one short.
    /// </summary>
    protected override void Collided(Collision collision)
    {
        float speed = collision.RelativeSpeed;
        if (speed > crashVelocity)
        {
            SoundSource crash = crashSource.OrMissing("The crash SoundSource");
            if (!crash.IsPlaying)
            {
                crash.Volume = crashVolume * Scalar.Lerp(0.4f, 1f, Scalar.InverseLerp(crashVelocity, fullCrashVelocity, speed));
                crash.Play();
            }
        }
        else if (speed > bumpVelocity && bumpSource.Exists() && bumpSource.Clip is not null)
        {
            float volume = bumpVolume * Scalar.InverseLerp(bumpVelocity, crashVelocity, speed);
            if (!bumpSource.IsPlaying || volume > bumpSource.Volume)
            {
                bumpSource.Volume = volume;
                bumpSource.Play();
            }
        }
    }

    /// <summary>Plays the shift sound from its beginning, also while it still plays.</summary>
    public void ChangeGear()
    {
        SoundSource gear = gearSource.OrMissing("The gear SoundSource");
        gear.Clip = gearShiftClip;
        gear.Play();
    }

    /// <summary>Updates <see cref="GearFactor"/>, then <see cref="Revs"/>: from the curve of the gear's position at the bottom of its band up to 1 at the top.</summary>
    public void CalculateRevs()
    {
        CalculateGearFactor();
        float gear = (float)currentGear / numberOfGears;
        float lowEnd = ULerp(0f, 1f, CurveFactor(gear));
        float highEnd = ULerp(1f, 1f, gear);
        Revs = ULerp(lowEnd, highEnd, GearFactor);
    }

    /// <summary>Moves <see cref="GearFactor"/> towards the normalised speed's position within the current gear's band.</summary>
    public void CalculateGearFactor()
    {
        float low = 1f / numberOfGears * currentGear;
        float high = 1f / numberOfGears * (currentGear + 1);
        float v = MathF.Abs(currentSpeed / nextGearSpeed);
        float target = Scalar.InverseLerp(low, high, v);
        GearFactor = Scalar.Lerp(GearFactor, target, Time.FrameTime * 5f);
    }

    /// <summary>
    /// Shifts by at most one gear per cycle: a grounded car shifts down below its band and up above it (both tests
    /// strict); reversing on the ground drops straight to gear 0; in the air the gear holds.
    /// </summary>
    private IEnumerator<Wait> GearChanging(SoundSource engine)
    {
        while (true)
        {
            yield return Wait.Seconds(GearCycleSeconds);
            if (isRevering)
            {
                if (isGrounded)
                {
                    currentGear = 0;
                }
                continue;
            }
            if (!isGrounded)
            {
                continue;
            }
            float f = MathF.Abs(currentSpeed / nextGearSpeed);
            float upgearlimit = 1f / numberOfGears * (currentGear + 1);
            if (currentGear >= 1 && f < 1f / numberOfGears * currentGear)
            {
                engine.Volume = 0.7f;
                ChangeGear();
                yield return Wait.Seconds(0f);
                engine.Volume = 1f;
                currentGear--;
            }
            if (f > upgearlimit && currentGear < numberOfGears - 1)
            {
                engine.Volume = 0.3f;
                ChangeGear();
                yield return Wait.Seconds(GearShiftDelay);
                engine.Volume = 1f;
                currentGear++;
            }
        }
    }
}
