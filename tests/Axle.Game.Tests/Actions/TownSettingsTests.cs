/*
 * Plays the town's settings end to end: tests press keys in a running game, then read back labels,
 * paint, lamps and stored values. The constructor writes a small scene folder, and StartGame loads
 * it into a new host, so calling it twice in one test acts as a restart. What the player picked
 * passes between the two hosts through the preference file. xUnit builds a new instance for each
 * test, so neither folder nor file is shared between tests.
 */
using Axle.Game.Actions;
using Axle.Game.Tests.Fixtures;
using Axle.Game.Tests.OnFoot;
using Axle.Host;

namespace Axle.Game.Tests.Actions;

/// <summary>
/// The town's settings part, loaded from its scene file beside a stand-in car and the lamp row: what the player
/// picks with keys is stored, shown, and found again after a restart over the same preference file.
/// </summary>
public sealed class TownSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"axle-town-{Guid.NewGuid():N}");
    private readonly PreferenceFile preferences = new();

    public TownSettingsTests()
    {
        // The scene below includes its parts by relative path, so the copies must sit in a
        // subfolder named parts.
        string parts = Path.Combine(folder, "parts");
        Directory.CreateDirectory(parts);
        foreach (string part in new[] { "settings.json", "lamps.json" })
        {
            File.Copy(Path.Combine(GameScenes.Folder, "parts", part), Path.Combine(parts, part));
        }
        // Four nodes lie below Props and B is inactive, which leaves the 3 that the tests expect
        // to be counted.
        File.WriteAllText(Path.Combine(folder, "town.json"), """
            {"nodes": [
              {"name": "Car", "tag": "Car", "children": [
                {"name": "Shell", "mesh": "box", "color": [1, 1, 1]},
                {"name": "Cabin", "mesh": "box", "color": [0.2, 0.2, 0.3]}]},
              {"name": "Props", "children": [
                {"name": "Crates", "children": [{"name": "A"}, {"name": "B", "active": false}]},
                {"name": "Fence"}]},
              {"include": "parts/lamps.json", "position": [6, 0, 0]},
              {"include": "parts/settings.json"}
            ]}
            """);
    }

    public void Dispose()
    {
        // File.Delete accepts a file that does not exist, so a test that stored nothing can still
        // clean up.
        preferences.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private GameHost StartGame()
    {
        var host = new GameHost(new SceneFileSource(folder, GameContent.Types), preferences.Open());
        host.LoadScene("town");
        host.Run(2, 0.02f);
        return host;
    }

    private static void Press(GameHost host, Key key)
    {
        HeldInput input = HeldInput.On(host).Hold(key);
        host.Run(1, 0.02f);
        // The frame with the key up ends the press; without it, two calls with the same key would
        // look like one long hold.
        input.Release(key);
        host.Run(1, 0.02f);
    }

    private static string[] Labels(GameHost host) =>
        [.. host.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text)];

    private static Color Paint(GameHost host) => host.Scene.FindByPath("Car/Shell")!.GetComponent<MeshRenderer>()!.Color;

    private static string LampPattern(GameHost host) =>
        string.Concat(host.Scene.FindByPath("StreetLamps/Lights")!.Children.Select(c => c.ActiveSelf ? '1' : '0'));

    [Fact]
    public void FirstStart_ShowsNothingStored_TheFactoryPaint_LitLamps_AndTheCollectedProps()
    {
        GameHost host = StartGame();
        Assert.Empty(host.Log.Lines);
        Assert.Equal(
            ["Screen height, from the next start (keys 1 2 3): not set", "Paint (P): Factory colour", "Street lamps (L): On", "Props in the town (C counts again): 3"],
            Labels(host));
        Assert.Equal(Color.White, Paint(host));
        Assert.Equal("111111", LampPattern(host));
    }

    [Fact]
    public void PickedSettings_AreStored_Shown_AndFoundAgainAfterARestart()
    {
        GameHost first = StartGame();
        Press(first, Key.Digit2);
        Press(first, Key.P);
        Press(first, Key.P);
        Press(first, Key.L);
        Assert.Equal(720, first.Preferences.GetInt("Resolution"));
        Assert.Equal(
            ["Screen height, from the next start (keys 1 2 3): 720", "Paint (P): Blue", "Street lamps (L): Off", "Props in the town (C counts again): 3"],
            Labels(first));
        Color blue = Paint(first);
        Assert.Equal(new Color(0.1f, 0.25f, 0.7f, 1f), blue);
        Assert.Equal("000000", LampPattern(first));

        // The first host is not shut down, so the values found here must have reached the file
        // while it was still running.
        GameHost second = StartGame();
        Assert.Empty(second.Log.Lines);
        Assert.Equal(blue, Paint(second));
        // The saved paint belongs to the shell alone; the cabin must keep the colour from the
        // scene file.
        Assert.Equal(new Color(0.2f, 0.2f, 0.3f, 1f), second.Scene.FindByPath("Car/Cabin")!.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal("Screen height, from the next start (keys 1 2 3): 720", Labels(second)[0]);
        // The colour comes back but its name does not: the label said Blue before the restart.
        Assert.Equal("Paint (P): Saved colour", Labels(second)[1]);

        Press(second, Key.Digit3);
        Assert.Equal(1080, second.Preferences.GetInt("Resolution"));

        // Hiding the fence takes one from the count of 3, and C makes the label catch up.
        second.Scene.FindByPath("Props/Fence")!.SetActive(false);
        Press(second, Key.C);
        Assert.Equal("Props in the town (C counts again): 2", Labels(second)[3]);
    }
}
