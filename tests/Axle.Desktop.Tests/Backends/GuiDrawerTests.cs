/*
 * Checks a button grid by rendering it to a frame and reading back pixels, with a scripted pointer
 * as the input. Each test adds a Grid component to a fresh scene, renders it and classifies pixels
 * by colour as a lit key, a dark key or text.
 */
using Axle.Desktop.Tests.Window;
using Axle.Host;

namespace Axle.Desktop.Tests.Backends;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the others in it.
/// </summary>
[Collection(WindowTests.Name)]
public class GuiDrawerTests
{
    private static readonly string[] Labels = ["One", "Two", "Three"];

    /// <summary>A three-button grid across the middle of a 320×180 screen (cells 100×40 from x = 10), keeping what it returns.</summary>
    private sealed class Grid : Behaviour
    {
        public int Selected;

        protected override void DrawGui(Gui gui)
        {
            gui.Box(new Rect(5f, 5f, 310f, 40f), "Camera");
            // Feeding the result back in is what makes a click last into later frames.
            Selected = gui.ButtonGrid(new Rect(10f, 70f, 300f, 40f), Selected, Labels, 3);
        }
    }

    private sealed class ClickAt(Vec2 point, int frame) : IInputSource
    {
        /// <summary>
        /// The pointer stays at the point throughout, but the button is down in the one given frame
        /// only, so a single click is made.
        /// </summary>
        public void Read(InputFrame input, int frameIndex)
        {
            input.PointerPosition = point;
            input.SetButton(MouseButton.Left, frameIndex == frame);
        }
    }

    private static bool Lit((byte R, byte G, byte B) c) => c.R > 180 && c.G > 100 && c.B < 90;

    private static bool Dark((byte R, byte G, byte B) c) => c.R < 90 && c.G < 90 && c.B < 110;

    [WindowFact]
    public void TheSelectedButtonIsLit_AndAClickMovesTheSelection()
    {
        // The pointer is off the screen, so its press hits no button. Pixel x = 20 lies in the
        // first cell (10 to 110) and x = 220 in the third (210 to 310).
        Frame before = Frame.Render(s => s.CreateNode("ui").AddComponent(new Grid { Selected = 0 }), frame: 3, input: new ClickAt(new Vec2(-10f, -10f), 0));
        Assert.True(Lit(before[20, 75]), $"selected button {before[20, 75]}");
        Assert.True(Dark(before[220, 75]), $"unselected button {before[220, 75]}");

        // (260, 90) is the centre of the third cell. The press comes at frame 2, ahead of the
        // frame asked for, so the new selection can show.
        Frame after = Frame.Render(s => s.CreateNode("ui").AddComponent(new Grid { Selected = 0 }), frame: 4, input: new ClickAt(new Vec2(260f, 90f), 2));
        Assert.True(Dark(after[20, 75]), $"first button after the click {after[20, 75]}");
        Assert.True(Lit(after[220, 75]), $"clicked button {after[220, 75]}");
    }

    [WindowFact]
    public void LabelsAreDrawnAsText_InTheDefaultFont()
    {
        Frame frame = Frame.Render(s => s.CreateNode("ui").AddComponent(new Grid()));
        int bright = 0;
        // Scans just the middle cell, which is unselected because Selected starts at 0.
        for (int y = 70; y < 110; y++)
        {
            for (int x = 110; x < 210; x++)
            {
                (byte r, byte g, byte b) = frame[x, y];
                bright += r > 200 && g > 200 && b > 200 ? 1 : 0;
            }
        }
        // "Two" at 20 px makes a few hundred light pixels on the dark key; an empty key makes none.
        Assert.InRange(bright, 40, 1500);
    }
}
