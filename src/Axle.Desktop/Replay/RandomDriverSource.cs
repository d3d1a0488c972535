using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>
/// A restless player for soak runs (<c>--input random --seed N</c>): in spells of a fraction of a second to a few
/// seconds it walks and looks around, drives with throttle, steering and handbrake, toggles reverse, presses F to get
/// in or out and K to right the car, flies the free camera, or clicks a showcase camera button. Every choice comes
/// from the seed, so a run that fails replays exactly with the same seed and frame time.
/// </summary>
internal sealed class RandomDriverSource : IInputSource
{
    private const int ShortestSpell = 10;
    private const int LongestSpell = 240;

    // The showcase's camera buttons: a 400 by 60 pixel grid of 3 by 2, 10 pixels from the top, its left edge 225 pixels left of centre.
    private const float GridLeftOfCentre = 225f;
    private const float GridTop = 10f;
    private const float CellWidth = 400f / 3f;
    private const float CellHeight = 30f;

    private static readonly int SpellCount = Enum.GetValues<Spell>().Length;
    private static readonly Key[] FlyKeys = [Key.Q, Key.E, Key.LeftShift, Key.LeftControl];

    private readonly Random random;
    private readonly Application screen;
    private int spellEnd;
    private Spell spell;
    private float vertical;
    private float horizontal;
    private Vec2 look;
    private Key held;
    private Key pressed;
    private bool click;

    public RandomDriverSource(int seed, Application screen)
    {
        random = new Random(seed);
        this.screen = screen;
    }

    private enum Spell
    {
        Idle,
        Walk,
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
        frame.SetAxis("Vertical", vertical);
        frame.SetAxis("Horizontal", horizontal);
        frame.PointerDelta = look;
        if (held != Key.None)
        {
            frame.SetKey(held, true);
        }
        if (first && pressed != Key.None)
        {
            frame.SetKey(pressed, true);
        }
        if (first && click)
        {
            frame.PointerPosition = ButtonCentre(random.Next(6));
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

    private Vec2 ButtonCentre(int cell) => new(
        screen.ScreenWidth / 2f - GridLeftOfCentre + (cell % 3 + 0.5f) * CellWidth,
        GridTop + (cell / 3 + 0.5f) * CellHeight);

    private float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
}
