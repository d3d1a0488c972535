using System.Diagnostics;
using Axle.Game.Actions;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// Headless frame cost of state machines: 200 machines, each with ten lamps, toggled by a key that goes down
/// every tenth frame; each toggle switches the lamps with a range action and stores the lamp position as a
/// Vec3 preference, then a label shows every machine's state. Prints the time and managed bytes per frame,
/// and separately for frames without a toggle (the idle cost). Usage: statemachines [FRAMES]
/// </summary>
internal static class StateMachineBench
{
    private const int Machines = 200;
    private const int TogglePeriod = 10;
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5000;
        var host = new GameHost(new CodeSceneSource().Add("machines", Build));
        host.Input.Source = new KeyEveryNthFrame(Key.L, TogglePeriod);
        host.LoadScene("machines");
        host.Run(100, FrameTime);
        (double toggling, double toggleBytes) = Measure(host, frames);
        host.Input.Source = null;
        host.Run(2, FrameTime);
        (double idle, double idleBytes) = Measure(host, frames);
        Console.WriteLine($"statemachines: {toggling:0.0} µs and {toggleBytes:0.#} bytes per frame with a toggle every {TogglePeriod} frames; idle {idle:0.0} µs and {idleBytes:0.#} bytes per frame ({Machines} machines, {frames} frames each)");
        return 0;
    }

    private static (double Micros, double Bytes) Measure(GameHost host, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Run(frames, FrameTime);
        return (clock.Elapsed.TotalMicroseconds / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames);
    }

    private static void Build(Scene scene)
    {
        var labels = new VariableLine[Machines];
        for (int i = 0; i < Machines; i++)
        {
            SceneNode row = scene.CreateNode($"Row{i}");
            for (int k = 0; k < 10; k++)
            {
                scene.CreateNode($"Lamp{k}", row);
            }
            var machine = new StateMachine
            {
                variables = [new Variable { name = "Where", kind = VariableKind.Vec3, vec3Value = new Vec3(i, 0, 0) }],
                states = [Switch("On", true, "Off", i), Switch("Off", false, "On", i)],
                keyEvents = [new KeyEvent { key = Key.L, eventName = "Toggle" }],
            };
            row.AddComponent(machine);
            labels[i] = new VariableLine { caption = row.Name, machine = machine, showState = true };
        }
        scene.CreateNode("Hud").AddComponent(new VariableLabels { lines = labels });
    }

    private static State Switch(string name, bool enable, string next, int row) => new()
    {
        name = name,
        actions =
        [
            new EnableChildrenInRange { parent = OwnerObject.Owner(), enable = enable },
            new PlayerKeepxSetValue { keys = [new StringVariable($"row{row}")], values = [AnyVariable.Named(VariableKind.Vec3, "Where")] },
        ],
        transitions = [new Transition { eventName = "Toggle", to = next }],
    };

    private sealed class KeyEveryNthFrame(Key key, int period) : IInputSource
    {
        public void Read(InputFrame frame, int frameIndex) => frame.SetKey(key, frameIndex % period == 0);
    }
}
