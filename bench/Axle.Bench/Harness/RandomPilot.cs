using Axle.Desktop.Replay;
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Drives one car from its own seeded random player, the way the game's input system turns a player's axes and keys
/// into throttle, steering and handbrake: many cars in one scene each get their own driver. It never selects reverse:
/// a car put in reverse at rest holds itself on its brakes (the game's counter-brake), and parked cars would flatter the figures.
/// </summary>
internal sealed class RandomPilot : Behaviour
{
    private readonly InputFrame frame = new();
    private RandomDriverSource? driver;
    private Car_Controller? car;
    private int frameIndex;

    public int seed;

    protected internal override void Start()
    {
        driver = new RandomDriverSource(seed, Host);
        car = GetComponent<Car_Controller>();
    }

    protected internal override void Update()
    {
        frame.Clear();
        driver!.Read(frame, ++frameIndex);
        float vertical = frame.IsHeld(Key.Space) ? 0f : Axis("Vertical");
        car!.Move(vertical > 0f ? 1f : 0f, Axis("Horizontal"), frame.IsHeld(Key.Space) || vertical < 0f);
    }

    private float Axis(string name) => frame.Axes.TryGetValue(name, out float value) ? value : 0f;
}
