/*
 * Drives the menu and overlay through real windows and judges them by game state, by the size of a
 * later window and by rendered pixels. Input comes in three ways: key events sent to the desktop,
 * a script file given to a run of the program, and an input source that presses one key on one
 * frame. The pixel tests find text by its lightness, so they rely on light letters over a darker
 * ground.
 */
using System.Text.Json;
using Axle.Desktop.Tests.Backends;
using Axle.Desktop.Tests.CommandLine;
using Axle.Desktop.Tests.Window;
using Axle.Desktop.Window;
using Axle.Host;

namespace Axle.Desktop.Tests.Menu;

/// <summary>The pause menu, the controls overlay and the GUI's labels in a real window, seen in its pixels.</summary>
[Collection(WindowTests.Name)]
public class MenuWindowTests
{
    private sealed class PressOnFrame(Key key, int frame) : IInputSource
    {
        /// <summary>
        /// Sets the key on each read, down on the chosen frame and up on the others, so it makes a
        /// single one-frame press.
        /// </summary>
        public void Read(InputFrame input, int frameIndex) => input.SetKey(key, frameIndex == frame);
    }

    [SyntheticInputFact]
    public void ARealEscape_PausesTheGameWithTheMenuShown_AndASecondOneResumesIt()
    {
        var host = new GameHost(new CodeSceneSource().Add("t", DemoScene.Build), hasWindow: true);
        host.Application.ScreenWidth = 800;
        host.Application.ScreenHeight = 450;
        host.Application.TargetFrameRate = 0;
        host.LoadScene("t");
        var seen = new List<(int Frame, bool Paused, double Time)>();
        int pausedAt = -1, resumedAt = -1;
        // The limit of 600 frames ends the run even if a key event never arrives; pausedAt or
        // resumedAt then stays -1 and an assert below fails.
        int exit = WindowRunner.Run(host, new WindowRunOptions(Frames: 600, FixedFrameTime: 1f / 60f, AfterFrame: h =>
        {
            int f = h.Time.FrameCount;
            seen.Add((f, h.Paused, h.Time.TimeSinceStart));
            if (f == 3)
            {
                // Finds the window by its title, focuses it and waits for the focus before
                // pressing; the later calls do no search and rely on that focus.
                SyntheticInput.Send("search", "--name", "^Axle$", "windowfocus", "--sync", "keydown", "Escape");
            }
            if (f == 8)
            {
                SyntheticInput.Send("keyup", "Escape");
            }
            // A real key event takes an unknown number of frames to arrive, so the later steps
            // count from the frame where the pause was seen. Paused at frame 5, for example, the
            // second press goes out at 35 and its release at 40.
            if (pausedAt < 0 && h.Paused)
            {
                pausedAt = f;
            }
            if (pausedAt > 0 && f == pausedAt + 30)
            {
                SyntheticInput.Send("keydown", "Escape");
            }
            if (pausedAt > 0 && f == pausedAt + 35)
            {
                SyntheticInput.Send("keyup", "Escape");
            }
            if (pausedAt > 0 && resumedAt < 0 && !h.Paused)
            {
                resumedAt = f;
            }
        }));

        Assert.Equal(0, exit);
        Assert.True(pausedAt > 0, "the first Escape paused the game");
        Assert.True(resumedAt > pausedAt + 30, "the second Escape resumed it");
        // One distinct time over all the paused frames means that the game clock stood still.
        Assert.Single(seen.Where(s => s.Paused).Select(s => s.Time).Distinct());
        Assert.True(seen[^1].Time > seen[resumedAt - 1].Time, "game time runs again");
    }

    [WindowFact]
    public void AWindowSizePickedOnTheSettingsPage_IsTheSizeTheNextStartOpensAt()
    {
        using var run = new RunFolder();
        // Escape; Down, Enter: the settings page; down to "Window size"; Right: the first size, 800 x 450; Escape twice.
        Key[] presses = [Key.Escape, Key.Down, Key.Enter, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Escape, Key.Escape];
        var steps = new List<object> { new { frames = 5 } };
        // Two idle frames after each press make the repeated Downs separate presses. The script
        // takes 5 + 12 × 3 = 41 frames, which fits in the 60 the run is given.
        foreach (Key key in presses)
        {
            steps.Add(new { frames = 1, press = new[] { key.ToString() } });
            steps.Add(new { frames = 2 });
        }
        string script = run.Write("settings.json", JsonSerializer.Serialize(steps));
        // Both runs share this file, and the second is given no size on its command line, so the
        // choice can reach it only through the file.
        string prefs = run["preferences.json"];
        (int code, _, string stderr) = run.Run("--prefs", prefs, "--input", script, "--frames", "60", "--dt", "0.02");
        Assert.True(code == 0, stderr);

        (code, _, stderr) = run.Run("--prefs", prefs, "--screenshot", run["next.png"], "--at-frame", "3");
        Assert.True(code == 0, stderr);
        Frame next = Frame.Load(run["next.png"]);
        Assert.Equal((800, 450), (next.Width, next.Height));
    }

    [WindowTheory]
    [InlineData(800, 450)]
    [InlineData(900, 506)]
    [InlineData(1280, 720)]
    public void TheControlsOverlay_FitsTheWindow_WithNothingCutOffAtAnyEdge(int width, int height)
    {
        Frame overlay = Frame.Render(DemoScene.Build, frame: 4, input: new PressOnFrame(Key.F1, 2), width: width, height: height);

        // The overlay dims the view, so the only light pixels left are its text; none may reach the window's edges.
        (int Left, int Right, int Top, int Bottom) text = (width, -1, height, -1);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) = overlay[x, y];
                // Testing the strongest channel, not an average, lets coloured text count as light
                // too.
                if (Math.Max(r, Math.Max(g, b)) > 170)
                {
                    // The box starts inside out, so the first light pixel sets all four sides and
                    // later ones can only widen it.
                    text = (Math.Min(text.Left, x), Math.Max(text.Right, x), Math.Min(text.Top, y), Math.Max(text.Bottom, y));
                }
            }
        }
        // This must be checked as well as the margins: with no text at all, Left would still be
        // the width and Right -1, which the margin check would accept.
        Assert.True(text.Right - text.Left > width / 2 && text.Bottom - text.Top > height / 2, $"text over {text} in {width}x{height}");
        Assert.True(text.Left >= 4 && text.Top >= 4 && text.Right < width - 4 && text.Bottom < height - 4, $"text over {text} in {width}x{height}");
    }

    /// <summary>Four lines of GUI labels, as the town's settings part draws them, in front of a white background.</summary>
    private static void LabelsOnWhite(Scene scene)
    {
        // White is the hardest background for light letters: with no panel behind them, the median
        // pixel would be near white and the contrast near 1.
        scene.CreateNode("Camera").AddComponent<Camera>().Background = new Color(1f, 1f, 1f, 1f);
        scene.CreateNode("Labels").AddComponent<FourLabels>();
    }

    private sealed class FourLabels : Behaviour
    {
        protected override void DrawGui(Gui gui)
        {
            for (int i = 0; i < 4; i++)
            {
                gui.Label(new Rect(10f, 10f + i * 22f, 460f, 22f), "Screen height, from the next start: not set");
            }
        }
    }

    [WindowTheory]
    [InlineData(1280, 720, 16)]
    [InlineData(900, 506, 11)]
    public void TheGuisLabels_StandOnAPanel_WithAContrastOfAtLeast4point5_AndLettersReadablyTall(int width, int height, int minLetterHeight)
    {
        Frame frame = Frame.Render(LabelsOnWhite, frame: 3, width: width, height: height);
        var luminances = new List<double>();
        int lineTop = int.MaxValue, lineBottom = -1;
        // The first label ends at 10 + 22 = 32 GUI units, turned into pixels here with a scale
        // that never falls below 0.625. A height of 720 gives 32 rows; 506 gives 32 × 0.703, cut
        // to 22.
        int firstLineEnd = (int)(32 * Math.Max(height / 720.0, 0.625));
        for (int y = 0; y < firstLineEnd; y++)
        {
            for (int x = 0; x < width / 3; x++)
            {
                double l = Luminance(frame[x, y]);
                luminances.Add(l);
                // Light pixels in rows 0 to 2 do not count towards the letters' height.
                if (l > 0.5 && y > 2)
                {
                    (lineTop, lineBottom) = (Math.Min(lineTop, y), Math.Max(lineBottom, y));
                }
            }
        }
        luminances.Sort();
        // Letters cover few pixels, so the median is the panel as long as it fills more than half
        // of the sampled area.
        double panel = luminances[luminances.Count / 2];
        // The 99th percentile stands for the letters without resting on a few extreme pixels: at
        // 1280 × 720, 426 × 32 = 13632 are sampled and the 136 lightest are passed over.
        double text = luminances[luminances.Count * 99 / 100];
        double contrast = (text + 0.05) / (panel + 0.05);
        Assert.True(contrast >= 4.5, $"contrast {contrast:0.0}:1 (text {text:0.000}, panel {panel:0.000})");
        Assert.True(lineBottom - lineTop + 1 >= minLetterHeight, $"letters {lineBottom - lineTop + 1} px tall");
    }

    /// <summary>The relative luminance of an sRGB colour, as contrast ratios are reckoned.</summary>
    private static double Luminance((byte R, byte G, byte B) c)
    {
        static double Linear(byte v)
        {
            double s = v / 255.0;
            // Dark values follow a straight line and the rest a power curve: byte 10 (0.039) takes
            // the first branch, byte 11 (0.043) the second.
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        // The weights add up to 1, so black gives 0 and white 1.
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
