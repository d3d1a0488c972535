using Axle.Desktop.Menu;
using Axle.Desktop.Settings;
using Axle.Game.Driving;
using Axle.Game.OnFoot;
using Axle.Host;

namespace Axle.Desktop.Tests.Menu;

/// <summary>A key rebound on the controls page, as the devices report keys: kept in the preference file and driving the car in the next run.</summary>
public sealed class RebindingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("axle-rebind-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File => Path.Combine(folder, "preferences.json");

    /// <summary>Runs the town with the devices reporting <paramref name="held"/> (by frame) through the bindings kept in the file; the menu runs as in a window.</summary>
    private GameHost Run(int frames, Func<int, Key[]> held, Action<GameHost, int>? each = null)
    {
        var preferences = PreferenceStore.Open(File, new ErrorLog());
        GameHost host = TownFixture.Town(preferences);
        PlayerSettings settings = PlayerSettings.Load(preferences);
        var bound = new BoundInput(settings);
        var menu = new PauseMenu(settings, bound, quality: null);
        var device = new DeviceState();
        host.Input.Source = new FrameScript((frame, i) =>
        {
            device.Clear();
            foreach (Key key in held(i))
            {
                device.Keys[(int)key] = true;
            }
            bound.Fill(device, frame, host.Scene.Name, host.Paused);
        });
        for (int i = 1; i <= frames; i++)
        {
            host.Frame(0.02f);
            menu.Update(host);
            each?.Invoke(host, i);
        }
        preferences.FlushIfChanged();
        return host;
    }

    /// <summary>Gets in at the car (standing there is put in place of the walk to it) and holds <paramref name="pedal"/> for three seconds; the speed reached, in mph.</summary>
    private float Drive(Key pedal)
    {
        GameHost host = Run(200, i => i == 11 ? [Key.F] : i > 20 ? [pedal] : [], (h, i) =>
        {
            if (i == 10)
            {
                h.Scene.FindFirst<GameManager>()!.canEnter = true;
            }
        });
        Assert.True(host.Scene.FindFirst<GameManager>()!.Entered, "got in");
        return host.Scene.FindFirst<Car_Controller>()!.currentSpeed;
    }

    [Fact]
    public void ThrottleRebound_FromWToI_OnTheControlsPage_IsKeptInTheFile_AndIDrivesTheCarWhileWNoLongerDoes()
    {
        // Escape; Down, Down, Enter: the controls page; Enter on its first row (forward / throttle); I; Escape twice.
        Key[] presses = [Key.Escape, Key.Down, Key.Down, Key.Enter, Key.Enter, Key.I, Key.Escape, Key.Escape];
        GameHost menuRun = Run(4 * presses.Length + 8, i => i % 4 == 0 && i / 4 <= presses.Length ? [presses[i / 4 - 1]] : []);
        Assert.False(menuRun.Paused, "the menu closed again");
        Assert.Contains("\"settings.key.Forward\": \"I\"", System.IO.File.ReadAllText(File));
        Assert.Equal(Key.I, PlayerSettings.Load(PreferenceStore.Open(File, new ErrorLog())).Bindings.KeyOf(PlayerActions.Forward));

        float withI = Drive(Key.I);
        float withW = Drive(Key.W);
        Assert.True(withI > 10f, $"I held for three seconds: {withI:0.0} mph");
        Assert.True(withW < 1f, $"W held for three seconds: {withW:0.0} mph");
    }
}
