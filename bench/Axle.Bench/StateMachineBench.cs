/*
 * Run loads one generated scene into a headless host and times it twice, first with a scripted key
 * source attached and then with none. Build makes the scene when the host loads it, and Switch
 * supplies the two states of each machine, which name each other as their next state. Both
 * measurements use the same host, so the idle one starts from whatever states the toggling left
 * behind.
 */
using Axle.Game.Actions;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Headless frame cost of state machines: 200 machines, each with ten lamps, toggled by a key that goes down
/// every tenth frame; each toggle switches the lamps with a range action and stores the lamp position as a
/// Vec3 preference, then a label shows every machine's state. Measures frames with toggles and, separately,
/// frames without any (the idle cost). Usage: statemachines [FRAMES]
/// </summary>
internal static class StateMachineBench
{
    private const int Machines = 200;
    private const int TogglePeriod = 10;
    private const int WarmUpFrames = 300;

    public static int Run(string[] args)
    {
        // A missing, unparsable, zero or negative argument falls back to 5000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5000;
        var host = new GameHost(new CodeSceneSource().Add("machines", Build));
        host.Input.Source = new KeyEveryNthFrame(Key.L, TogglePeriod);
        host.LoadScene("machines");
        FrameProfile.WarmUp(() => host.Frame(BenchHosts.FrameTime), WarmUpFrames);
        FrameProfile toggling = FrameProfile.Measure(host, frames, BenchHosts.FrameTime);
        host.Input.Source = null;
        // Two unmeasured frames run without a source, so the change of input stays out of the idle
        // figures.
        host.Run(2, BenchHosts.FrameTime);
        FrameProfile idle = FrameProfile.Measure(host, frames, BenchHosts.FrameTime);

        var table = new ResultTable("statemachines");
        // Nine frames in ten have no key press, so the median mostly describes those; the cost of
        // the toggles themselves shows in the p99 row.
        table.Add($"frame with a toggle every {TogglePeriod} frames, median", toggling.Median, "µs");
        table.Add($"frame with a toggle every {TogglePeriod} frames, p99", toggling.P99, "µs", "< 16700 µs", toggling.P99 < BenchHosts.FrameBudget);
        table.Add("bytes allocated per frame while toggling (the stored texts)", toggling.BytesPerFrame, "B");
        table.Add("idle frame, median", idle.Median, "µs");
        // The check uses the total, not the per-frame figure, so a single allocation anywhere in
        // the run fails it.
        table.Add("idle bytes allocated per frame", idle.BytesPerFrame, "B", "0 B", idle.AllocatedBytes == 0);
        table.Note($"{Machines} machines of ten lamps each and one label line per machine; {frames} frames at 1/60 s per measurement after {WarmUpFrames} warm-up frames and at least 2 s");
        return table.Finish();
    }

    private static void Build(Scene scene)
    {
        var labels = new VariableLine[Machines];
        for (int i = 0; i < Machines; i++)
        {
            SceneNode row = scene.CreateNode($"Row{i}");
            for (int k = 0; k < 10; k++)
            {
                // Lamps are children of their row because the range action works on the children
                // of the machine's owner.
                scene.CreateNode($"Lamp{k}", row);
            }
            var machine = new StateMachine
            {
                Variables = [new Variable { Name = "Where", Kind = VariableKind.Vec3, Vec3Value = new Vec3(i, 0, 0) }],
                States = [Switch("On", true, "Off", i), Switch("Off", false, "On", i)],
                KeyEvents = [new KeyEvent { Key = Key.L, EventName = "Toggle" }],
            };
            row.AddComponent(machine);
            labels[i] = new VariableLine { Caption = row.Name, Machine = machine, ShowState = true };
        }
        scene.CreateNode("Hud").AddComponent(new VariableLabels { Lines = labels });
    }

    /// <summary>
    /// The names must agree with Build: "Toggle" with the key event, "Where" with the variable, and
    /// next with the other state's name. The row number only forms the preference key, so both
    /// states of row 7 write to "row7".
    /// </summary>
    private static State Switch(string name, bool enable, string next, int row) => new()
    {
        Name = name,
        Actions =
        [
            new EnableChildrenInRange { parent = OwnerObject.Owner(), enable = enable },
            new PlayerKeepxSetValue { keys = [new StringVariable($"row{row}")], values = [AnyVariable.Named(VariableKind.Vec3, "Where")] },
        ],
        Transitions = [new Transition { EventName = "Toggle", To = next }],
    };

    private sealed class KeyEveryNthFrame(Key key, int period) : IInputSource
    {
        /// <summary>
        /// With a period of 10 the key is down on frames 0, 10, 20 and up on the nine between, so
        /// each press is a fresh one.
        /// </summary>
        public void Read(InputFrame frame, int frameIndex) => frame.SetKey(key, frameIndex % period == 0);
    }
}
