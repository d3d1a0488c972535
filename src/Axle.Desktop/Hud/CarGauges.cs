using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Desktop.Hud;

/// <summary>What the driving gauges show: speed in whole miles per hour, the gear as the driver counts it, the revs.</summary>
internal readonly record struct GaugeReading(int Mph, int Gear, bool Reversing, float Revs, bool HasRevs);

/// <summary>
/// Reads the scene's car for the driving gauges while it is being driven: speed from the car controller, gear and
/// revs from its engine audio (the gear heard is the gear that drives). Looked up once per scene.
/// </summary>
internal sealed class CarGauges
{
    /// <summary>Below this speed a car rolling backwards is standing rather than reversing.</summary>
    private const float ReversingMph = 1f;

    private Scene? scene;
    private Car_Controller? car;
    private VehicleAudio? audio;

    public bool TryRead(Scene current, out GaugeReading reading)
    {
        if (current != scene)
        {
            scene = current;
            car = current.FindFirst<Car_Controller>();
            audio = car?.GetComponent<VehicleAudio>();
        }
        if (!car.Exists() || !car.canControl)
        {
            reading = default;
            return false;
        }
        VehicleAudio? sound = audio.Exists() ? audio : null;
        reading = new GaugeReading(
            (int)MathF.Round(car.currentSpeed),
            (sound?.currentGear ?? car.currentGear) + 1,
            car.isReversing && car.currentSpeed >= ReversingMph,
            sound is null ? 0f : Scalar.Clamp01(sound.Revs),
            sound is not null);
        return true;
    }
}
