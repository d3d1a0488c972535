using Axle.Desktop.Menu;
using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Tests.Menu;

/// <summary>The pause menu over the real town, worked by scripted input as a player would: Escape, arrows, Enter, the pointer.</summary>
public class PauseMenuTests
{
    private const int OpenAt = 40;
    private const int CloseAt = 100;

    /// <summary>Ways of leaving the menu from its main page, pressed on frame <see cref="CloseAt"/> with the pointer where the script puts it.</summary>
    public static TheoryData<string> WaysBack => ["Escape", "Enter on Resume", "click on Resume"];

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void Escape_StopsGameTimeAndTheWalk_FreesThePointer_AndEachWayBackResumesBoth(string wayBack)
    {
        GameHost host = TownFixture.Town();
        var menu = new PauseMenu(new PlayerSettings(), bound: null, quality: null);
        Vec2 resume = default;
        host.Input.Source = new FrameScript((frame, i) =>
        {
            // Backwards, away from the car it would walk into.
            frame.SetAxis("Vertical", -1f);
            frame.PointerPosition = resume;
            frame.SetKey(Key.Escape, i == OpenAt || i == CloseAt && wayBack == "Escape");
            frame.SetKey(Key.Enter, i == CloseAt && wayBack == "Enter on Resume");
            frame.SetButton(MouseButton.Left, i == CloseAt && wayBack == "click on Resume");
        });
        // The town loads itself once more in its first frame, so the player is looked up each time.
        Vec3 Player() => host.Scene.FindWithTag("Player")!.Transform.Position;
        var paused = new List<(double Time, Vec3 Player)>();
        PointerLock lockInPlay = PointerLock.None;
        for (int i = 1; i <= CloseAt + 20; i++)
        {
            host.Frame(0.02f);
            menu.Update(host);
            if (i == OpenAt - 1)
            {
                lockInPlay = host.Input.LockMode;
                Rect row = MenuLayout.For(host.Application.ScreenWidth, host.Application.ScreenHeight, rows: 4, valueColumnPercent: 55).Row(0);
                resume = new Vec2(row.X + 20f, row.Y + row.Height / 2f);
            }
            if (i > OpenAt && i < CloseAt)
            {
                Assert.True(host.Paused && menu.IsOpen, $"frame {i}: paused");
                Assert.Equal(PointerLock.None, host.Input.LockMode);
                paused.Add((host.Time.TimeSinceStart, Player()));
            }
        }

        Assert.Equal(PointerLock.Locked, lockInPlay);
        Assert.Single(paused.Distinct());
        Assert.False(host.Paused || menu.IsOpen, "the menu closed");
        Assert.Equal(PointerLock.Locked, host.Input.LockMode);
        Assert.True(host.Time.TimeSinceStart > paused[0].Time + 0.3, "game time runs again");
        Assert.True(Vec3.Distance(Player(), paused[0].Player) > 0.5f, "the player walks on");
    }

    [Fact]
    public void Quit_AtTheBottomOfTheMainPage_AsksTheRunToEnd_AndASecondEscapeOnASubPageOnlyGoesBack()
    {
        GameHost host = TownFixture.Town();
        var menu = new PauseMenu(new PlayerSettings(), bound: null, quality: null);
        Key[] presses = [Key.Escape, Key.Down, Key.Enter, Key.Escape, Key.Up, Key.Up, Key.Enter];
        host.Input.Source = new FrameScript((frame, i) => frame.SetKey(i % 4 == 0 && i / 4 - 1 < presses.Length ? presses[i / 4 - 1] : Key.None, true));
        var pages = new List<string?>();
        for (int i = 1; i <= 4 * presses.Length + 4; i++)
        {
            host.Frame(0.02f);
            menu.Update(host);
            if (i % 4 == 0)
            {
                pages.Add(menu.Page?.Title);
            }
        }
        // Escape opens; Down, Enter: Settings; Escape: back to the main page, still on Settings; Up twice goes round to Quit; Enter quits.
        Assert.Equal(["Paused", "Paused", "Settings", "Paused", "Paused", "Paused", "Paused", "Paused"], pages);
        Assert.True(menu.QuitRequested);
    }

    [Fact]
    public void AnArrowHeldDown_RepeatsAfterAPause_SoALongPageCanBeRunThrough()
    {
        GameHost host = TownFixture.Town();
        var menu = new PauseMenu(new PlayerSettings(), bound: null, quality: null);
        // Escape; Down, Down, Enter: the controls page; then Down held for one second.
        host.Input.Source = new FrameScript((frame, i) =>
        {
            Key key = i switch
            {
                4 => Key.Escape,
                8 or 12 => Key.Down,
                16 => Key.Enter,
                >= 20 and < 70 => Key.Down,
                _ => Key.None,
            };
            frame.SetKey(key, true);
        });
        for (int i = 1; i <= 80; i++)
        {
            host.Frame(0.02f);
            menu.Update(host);
        }
        Assert.Equal("Controls", menu.Page?.Title);
        // One step when pressed, then one every 0.08 s from 0.4 s on: about 1 + 8, neither one step nor one a frame.
        Assert.InRange(menu.Page!.Selected, 7, 10);
    }
}
