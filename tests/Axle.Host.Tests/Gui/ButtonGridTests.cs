/*
 * Tests the immediate-mode GUI: the button grid's hit testing and drawing, the list of recorded
 * commands, the screen size and the absence of allocation. The nested Grid class ties a host, a
 * scripted pointer and a GUI hook together. The hook passes Selected in and stores what ButtonGrid
 * returns, so a choice lasts from frame to frame. Tests set the pointer and button first, then run
 * a frame, then read Selected or the commands of the latest pass.
 */
using Axle.Host.Tests.Fixtures;
using Axle.Host.Tests.InputState;

namespace Axle.Host.Tests.ImmediateGui;

public class ButtonGridTests
{
    private static readonly string[] Modes = ["Free cam", "Front fixed cam", "Rear fixed cam", "Front wheel cam", "Rear wheel cam", "Fixed cam"];
    /// <summary>
    /// Three columns and two rows divide this into cells of 100 by 30, with edges at x 100, 200,
    /// 300 and 400 and at y 10, 40 and 70.
    /// </summary>
    private static readonly Rect Area = new(100f, 10f, 300f, 60f);

    /// <summary>A host whose GUI hook draws the six-mode grid each frame, keeping the index it returns.</summary>
    private sealed class Grid
    {
        public readonly GameHost Host;
        public int Selected;
        public Vec2 Pointer;
        public MouseButton? Held;

        public Grid(int selected = 0)
        {
            Selected = selected;
            Host = TestHost.Create(s => s.CreateNode("camera").AddComponent(new Probe
            {
                OnGui = p => Selected = p.Host.Gui.ButtonGrid(Area, Selected, Modes, 3),
            }));
            // The script reads Pointer and Held afresh in each frame, so a change to them takes
            // effect at the next Frame() call.
            Host.Input.Source = new ScriptedFrames((f, _) =>
            {
                f.PointerPosition = Pointer;
                if (Held is { } b)
                {
                    f.SetButton(b, true);
                }
            });
        }

        public void Frame() => Host.Frame(0.02f);

        /// <summary>
        /// Runs one frame with the button set and one without, so that a later click is a new
        /// press. The second frame also redraws the grid with the new selection.
        /// </summary>
        public void Click(float x, float y, MouseButton button = MouseButton.Left)
        {
            Pointer = new Vec2(x, y);
            Held = button;
            Frame();
            Held = null;
            Frame();
        }
    }

    /// <summary>
    /// Left and top edges belong to a cell, right and bottom edges do not: x 200 is already column
    /// 1, while x 400 and y 70 are outside. The index is row times 3 plus column, so (300, 55)
    /// gives 1 * 3 + 2 = 5. Points outside return the 4 that was passed in.
    /// </summary>
    [Theory]
    [InlineData(101f, 11f, 0)]
    [InlineData(250f, 20f, 1)]
    [InlineData(200f, 10f, 1)]
    [InlineData(399f, 39f, 2)]
    [InlineData(100f, 40f, 3)]
    [InlineData(299.9f, 69.9f, 4)]
    [InlineData(300f, 55f, 5)]
    [InlineData(99.9f, 20f, 4)]
    [InlineData(400f, 20f, 4)]
    [InlineData(150f, 70f, 4)]
    [InlineData(150f, 9.9f, 4)]
    public void AClick_SelectsTheButtonUnderThePointer_AndOutsideKeepsTheGivenIndex(float x, float y, int expected)
    {
        var grid = new Grid(selected: 4);
        grid.Click(x, y);
        Assert.Equal(expected, grid.Selected);
    }

    [Fact]
    public void OnlyALeftButtonGoingDownCounts()
    {
        var grid = new Grid();
        grid.Click(350f, 55f, MouseButton.Right);
        Assert.Equal(0, grid.Selected);

        grid.Pointer = new Vec2(350f, 55f);
        grid.Held = MouseButton.Left;
        grid.Frame();
        Assert.Equal(5, grid.Selected);
        // The button is still down from the frame before, so moving over cell 0 is no new press
        // and 5 stays selected.
        grid.Pointer = new Vec2(120f, 15f);
        grid.Frame();
        Assert.Equal(5, grid.Selected);
    }

    [Fact]
    public void EachPass_DrawsEveryButtonInGridOrder_WithExactlyTheGivenOneSelected()
    {
        var grid = new Grid(selected: 2);
        grid.Frame();
        IReadOnlyList<GuiCommand> drawn = grid.Host.Gui.Commands;
        Assert.Equal(6, drawn.Count);
        for (int i = 0; i < drawn.Count; i++)
        {
            Assert.Equal(GuiCommandKind.Button, drawn[i].Kind);
            Assert.Equal(Modes[i], drawn[i].Text);
            // Column is i % 3 and row is the whole-number quotient i / 3, so button 4 sits at x
            // 200, y 40.
            Assert.Equal(new Rect(100f + i % 3 * 100f, 10f + i / 3 * 30f, 100f, 30f), drawn[i].Area);
            Assert.Equal(i == 2, drawn[i].Selected);
        }

        // The point (150, 50) is column 0 of row 1, index 3. A count of 6 after two more passes
        // shows that commands do not pile up.
        grid.Click(150f, 50f);
        Assert.Equal(6, grid.Host.Gui.Commands.Count);
        Assert.Single(grid.Host.Gui.Commands, c => c.Selected);
        Assert.True(grid.Host.Gui.Commands[3].Selected);
    }

    [Fact]
    public void LabelsAndBoxes_AreRecordedInOrder_AndEveryPassStartsEmpty()
    {
        int frame = 0;
        GameHost host = TestHost.Create(s => s.CreateNode("hud").AddComponent(new Probe
        {
            OnGui = p =>
            {
                frame++;
                p.Host.Gui.Box(new Rect(0f, 0f, 200f, 100f), "Speed");
                // Only the first pass draws the label, so a single command after the second frame
                // proves the list was emptied.
                if (frame == 1)
                {
                    p.Host.Gui.Label(new Rect(10f, 20f, 180f, 20f), "42 mph");
                }
            },
        }));
        host.Frame(0.02f);
        Assert.Equal(
        [
            new GuiCommand(GuiCommandKind.Box, new Rect(0f, 0f, 200f, 100f), "Speed", false),
            new GuiCommand(GuiCommandKind.Label, new Rect(10f, 20f, 180f, 20f), "42 mph", false),
        ], host.Gui.Commands);
        host.Frame(0.02f);
        Assert.Single(host.Gui.Commands);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(6, 0)]
    [InlineData(6, -1)]
    public void AGridWithNoLabelsOrColumns_DrawsNothing_AndKeepsTheGivenIndex(int labels, int columns)
    {
        // Starts at a value other than the expected 1, so the check fails if the hook never ran.
        int result = -1;
        GameHost host = TestHost.Create(s => s.CreateNode("n").AddComponent(new Probe
        {
            OnGui = p => result = p.Host.Gui.ButtonGrid(Area, 1, Modes[..labels], columns),
        }));
        host.Frame(0.02f);
        Assert.Equal(1, result);
        Assert.Empty(host.Gui.Commands);
    }

    [Fact]
    public void ScreenSize_IsTheApplications()
    {
        // No frame is run: the GUI reports the new resolution as soon as it is set.
        GameHost host = TestHost.Create(_ => { });
        host.Application.SetResolution(1001, 600, false);
        Assert.Equal(1001, host.Gui.ScreenWidth);
        Assert.Equal(600, host.Gui.ScreenHeight);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        // The pointer rests on a cell with no button held, so the measured frames draw the grid
        // and the selection stays as it is.
        var grid = new Grid { Pointer = new Vec2(150f, 50f) };
        Assert.Equal(0, Allocation.DuringFrames(grid.Host));
    }
}
