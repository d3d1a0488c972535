using Axle.Game.Cameras;
using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>
/// A restless player for soak runs (<c>--input random --seed N</c>): in spells of a fraction of a second to a few
/// seconds it walks and looks around, walks up to the side of the car (tagged "Car") and presses F there, drives with
/// throttle, steering and handbrake, toggles reverse, presses F to get out and K to right the car, flies the free
/// camera, or clicks a showcase camera button. Every choice comes from the seed and the scene, so a run that fails
/// replays exactly with the same seed and frame time.
/// </summary>
internal sealed class RandomDriverSource : IInputSource
{
    private const int ShortestSpell = 10;
    private const int LongestSpell = 240;
    private const int ApproachSpell = 600;

    // Walking up to the car: its entry zone is on the driver's (left) side, so aim this far left of its centre line,
    // by way of a point this far beyond the nearer end when coming from the right; turn at this many pointer pixels
    // per degree off course, and press F every so many frames once this close to the aim.
    private const float SideOffset = 2.2f;
    private const float EndOffset = 3.5f;
    private const float TurnPixelsPerDegree = 0.5f;
    private const int PressEvery = 30;
    private const float PressDistance = 0.8f;

    private static readonly int SpellCount = Enum.GetValues<Spell>().Length;
    private static readonly Key[] FlyKeys = [Key.Q, Key.E, Key.LeftShift, Key.LeftControl];

    private readonly Random random;
    private readonly GameHost host;
    private int spellEnd;
    private Spell spell;
    private float vertical;
    private float horizontal;
    private Vec2 look;
    private Key held;
    private Key pressed;
    private bool click;
    private Transform? walker;
    private Transform? car;

    public RandomDriverSource(int seed, GameHost host)
    {
        random = new Random(seed);
        this.host = host;
    }

    private enum Spell
    {
        Idle,
        Walk,
        WalkToTheCar,
        Drive,
        Handbrake,
        GetInOrOut,
        ToggleReverse,
        RightTheCar,
        FreeCamera,
        ShowcaseButton,
    }

    public void Read(InputFrame frame, int frameIndex)
    {
        bool first = frameIndex >= spellEnd;
        if (first)
        {
            Begin(frameIndex);
        }
        if (spell == Spell.WalkToTheCar)
        {
            TowardsTheCar(frameIndex);
        }
        frame.SetAxis(AxisNames.Vertical, vertical);
        frame.SetAxis(AxisNames.Horizontal, horizontal);
        frame.PointerDelta = look;
        if (held != Key.None)
        {
            frame.SetKey(held, true);
        }
        if ((first || spell == Spell.WalkToTheCar) && pressed != Key.None)
        {
            frame.SetKey(pressed, true);
        }
        if (first && click)
        {
            frame.PointerPosition = CameraController.ModeButton(random.Next(CameraController.ModeCount), host.Application.ScreenWidth).Center;
            frame.SetButton(MouseButton.Left, true);
        }
    }

    private void Begin(int frameIndex)
    {
        spell = (Spell)random.Next(SpellCount);
        spellEnd = frameIndex + random.Next(ShortestSpell, LongestSpell);
        vertical = 0f;
        horizontal = 0f;
        look = default;
        held = Key.None;
        pressed = Key.None;
        click = false;
        switch (spell)
        {
            case Spell.Walk:
                vertical = Between(-1f, 1f);
                horizontal = Between(-1f, 1f);
                look = new Vec2(Between(-8f, 8f), Between(-3f, 3f));
                held = random.Next(3) == 0 ? Key.LeftShift : Key.None;
                break;
            case Spell.WalkToTheCar:
                spellEnd = frameIndex + ApproachSpell;
                walker = host.Scene.FindWithTag("Player")?.Transform;
                car = host.Scene.FindWithTag("Car")?.Transform;
                break;
            case Spell.Drive:
                vertical = random.Next(4) == 0 ? -1f : 1f;
                horizontal = Between(-1f, 1f);
                break;
            case Spell.Handbrake:
                vertical = Between(0f, 1f);
                horizontal = Between(-1f, 1f);
                held = Key.Space;
                break;
            case Spell.GetInOrOut:
                pressed = Key.F;
                break;
            case Spell.ToggleReverse:
                vertical = 1f;
                pressed = Key.R;
                break;
            case Spell.RightTheCar:
                pressed = Key.K;
                break;
            case Spell.FreeCamera:
                pressed = Key.F2;
                vertical = Between(-1f, 1f);
                horizontal = Between(-1f, 1f);
                look = new Vec2(Between(-10f, 10f), Between(-5f, 5f));
                held = FlyKeys[random.Next(FlyKeys.Length)];
                break;
            case Spell.ShowcaseButton:
                click = true;
                break;
        }
    }

    /// <summary>Turns the walking player towards the car's driver side, walks when roughly facing the way, and presses F there.</summary>
    private void TowardsTheCar(int frameIndex)
    {
        vertical = 0f;
        look = default;
        pressed = Key.None;
        if (!walker.Exists() || !walker.Node.ActiveInHierarchy || !car.Exists())
        {
            return;
        }
        Transform player = walker;
        Vec3 local = car.InverseTransformPoint(player.Position);
        Vec3 aim = car.Position - car.Right * SideOffset;
        if (local.X > -SideOffset * 0.5f)
        {
            aim += car.Forward * (local.Z >= 0f ? EndOffset : -EndOffset);
        }
        Vec3 to = aim - player.Position;
        float turn = Scalar.Repeat(Heading(to) - Heading(player.Forward) + 180f, 360f) - 180f;
        look = new Vec2(Scalar.Clamp(turn * TurnPixelsPerDegree, -20f, 20f), 0f);
        float distance = new Vec2(to.X, to.Z).Length;
        vertical = MathF.Abs(turn) < 30f && distance > PressDistance * 0.5f ? 1f : 0f;
        if (distance < PressDistance && frameIndex % PressEvery == 0)
        {
            pressed = Key.F;
        }
    }

    /// <summary>Degrees from +z towards +x, the way a turn about the up axis counts.</summary>
    private static float Heading(Vec3 v) => MathF.Atan2(v.X, v.Z) * Scalar.Rad2Deg;

    private float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
}
