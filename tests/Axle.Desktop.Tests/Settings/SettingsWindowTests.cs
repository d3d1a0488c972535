/*
 * Starts the program three times over one run folder and reads the colour in the middle of each
 * screenshot. The first run shows the factory paint, the second presses P by script, and the third
 * has no input, so its red can come just from what the second saved. The order of the runs matters
 * for that reason.
 */
using Axle.Desktop.Tests.CommandLine;
using Axle.Desktop.Tests.Window;

namespace Axle.Desktop.Tests.Settings;

/// <summary>
/// The town's settings part in the real program and window: a camera looks at a self-lit car shell; the paint
/// picked with P in one run is what the next run, over the same preference file, shows on screen.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly RunFolder run = new();
    private readonly string scene;

    public SettingsWindowTests()
    {
        // The scene includes its parts by relative path, so they are copied to the same place
        // beside it.
        foreach (string part in new[] { "settings.json", "lamps.json" })
        {
            run.Write(Path.Combine("scenes", "parts", part), File.ReadAllText(Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes", "parts", part)));
        }
        scene = run.Write(Path.Combine("scenes", "garage.json"), """
            {"nodes": [
              {"name": "Eye", "position": [0, 0.75, -5], "components": [{"type": "Camera"}]},
              {"name": "Car", "children": [
                {"name": "Shell", "position": [0, 0.75, 0], "scale": [1.8, 0.6, 4.2], "mesh": "box", "color": [1, 1, 1], "emissive": true}]},
              {"name": "Props", "children": [{"name": "Crate"}]},
              {"include": "parts/lamps.json", "position": [-9, 0, 0]},
              {"include": "parts/settings.json"}
            ]}
            """);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Takes the picture at frame 8 and shows the program's stderr if the run fails.
    /// </summary>
    private Frame Shot(string name, params string[] more)
    {
        string png = run[name + ".png"];
        (int code, _, string stderr) = run.Run(["--scene", scene, "--dt", "0.0166", "--screenshot", png, "--at-frame", "8", .. more]);
        Assert.True(code == 0, stderr);
        return Frame.Load(png);
    }

    /// <summary>
    /// Camera and shell share x = 0 and height 0.75, so the middle pixel lies on the shell. It is
    /// self-lit, which keeps the lamps from deciding its colour.
    /// </summary>
    private static (byte R, byte G, byte B) Middle(Frame frame) => frame[frame.Width / 2, frame.Height / 2];

    [WindowFact]
    public void PaintPickedInOneRun_IsOnTheCarInTheNext()
    {
        Frame factory = Shot("factory");
        // P goes down on the fourth of ten frames, which leaves time for the new paint to show
        // before the picture is taken.
        string script = run.Write("paint.json", """[{"frames": 3}, {"frames": 1, "press": ["P"]}, {"frames": 6}]""");
        Frame picked = Shot("picked", "--input", script);
        Frame restarted = Shot("restarted");

        Assert.True(Middle(factory) is { R: > 200, G: > 200, B: > 200 }, $"factory paint {Middle(factory)}");
        foreach (Frame red in new[] { picked, restarted })
        {
            (byte r, byte g, byte b) = Middle(red);
            Assert.True(r > 150 && g < 60 && b < 60, $"red paint expected, found {(r, g, b)}");
        }
    }
}
