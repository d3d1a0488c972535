/*
 * Picks one benchmark scenario by the first command-line argument and makes its return value the
 * process's exit code. Main walks the Scenarios table in order and compares names exactly, case
 * included; without a match it lists the names on standard error and returns 2.
 */
namespace Axle.Bench;

internal static class Program
{
    /// <summary>The scenarios by name; each takes the arguments after its name and returns the exit code.</summary>
    private static readonly (string Name, Func<string[], int> Run)[] Scenarios =
    [
        ("render", RenderBench.Run),
        ("services", ServicesBench.Run),
        ("statemachines", StateMachineBench.Run),
        ("town", TownBench.Run),
        ("baseline", TownBench.Run),
        ("cars", CarsBench.Run),
        ("smash", SmashBench.Run),
        ("startup", StartupBench.Run),
        ("raylib-minimal", MinimalWindow.Run),
        ("--soak", SoakBench.Run),
        ("physics", PhysicsBench.Run),
        ("audio", AudioBench.Run),
        ("window", WindowBench.Run),
    ];

    private static int Main(string[] args)
    {
        foreach ((string name, Func<string[], int> run) in Scenarios)
        {
            if (args.Length > 0 && args[0] == name)
            {
                // The scenario sees only what follows its name, so its own first argument is at
                // index 0.
                return run(args[1..]);
            }
        }
        Console.Error.WriteLine($"usage: Axle.Bench SCENARIO [ARGS...]; scenarios: {string.Join(", ", Array.ConvertAll(Scenarios, s => s.Name))}");
        return 2;
    }
}
