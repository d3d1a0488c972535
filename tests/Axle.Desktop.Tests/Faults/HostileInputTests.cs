/*
 * Feeds the program awkward files, paths and values and checks that it ends in time, says one line
 * and leaves other files as they were. The cases sit in the Attacks table, and a single theory
 * runs them by name: it writes a good scene, lets the case lay out its files, takes a
 * FolderSnapshot, runs the launcher in process and compares a second snapshot. Helpers at the end
 * build the device node, pipes and chains of includes. The two remaining tests cover the longest
 * allowed step and the help text.
 */
using System.Diagnostics;
using Axle.Desktop.Tests.CommandLine;

namespace Axle.Desktop.Tests.Faults;

/// <summary>
/// Files and arguments as an attacker would give them. Each ends within a time limit with its exit code and one
/// line on standard error, and changes no file in the run's folder but those it names.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// When this runs out, WaitAsync fails the test but does not stop the run, which goes on in its
    /// worker thread.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// A scene that loads and logs nothing, so the one line a case expects can only come from what
    /// the case adds.
    /// </summary>
    private const string Camera = """{"nodes": [{"name": "Cam", "components": [{"type": "Camera"}]}]}""";

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    /// <summary>One attack: what to lay out, the arguments, the exit code, a piece of the one line, and the entries it may change.</summary>
    private sealed record Attack(Action<RunFolder> Setup, Func<RunFolder, string[]> Args, int Code, string Line, params string[] Changes);

    /// <summary>
    /// Puts the case's arguments after a good headless run of two frames, so they are the only
    /// thing that can go wrong.
    /// </summary>
    private static string[] Headless(RunFolder r, params string[] more) => ["--scene", r["scenes/ok.json"], "--headless", "--frames", "2", .. more];

    /// <summary>
    /// Entries hold delegates, so nothing is written until a test calls them with its own folder.
    /// An unusable preference file costs one line and the run still ends with 0; bad arguments,
    /// scenes, inputs and output targets end with 2. Changes stays empty unless a case may alter
    /// entries, and must then be in ordinal order, as FolderSnapshot.Changed returns it. Some
    /// values sit just past a limit: 65L &lt;&lt; 20 bytes is 65 MiB against a cap of 64, while
    /// 3e38 still fits a float and so is refused by the range check.
    /// </summary>
    private static readonly Dictionary<string, Attack> Attacks = new()
    {
        ["prefs is a device node"] = new(DeviceNode, r => Headless(r, "--prefs", r["dev"]),
            0, "is a character device, not a regular file; it is left alone"),
        ["telemetry names the scene file"] = new(_ => { }, r => Headless(r, "--telemetry", r["scenes/ok.json"]), 2, "is the scene file; an output never replaces"),
        ["telemetry names the scene through a link"] = new(r => File.CreateSymbolicLink(r["link.json"], r["scenes/ok.json"]),
            r => Headless(r, "--telemetry", r["link.json"]), 2, "is the scene file"),
        ["record names the preference file"] = new(r => r.Write("prefs.json", """{"ints": {"a": 1}}"""),
            r => Headless(r, "--record", r["prefs.json"]), 2, "is the preference file"),
        ["telemetry names an included file"] = new(WithPart, r => ["--scene", r["scenes/main.json"], "--headless", "--frames", "1", "--telemetry", r["scenes/parts/p.json"]],
            2, "is a file of the scene"),
        ["missing scene with a telemetry target"] = new(r => r.Write("t.jsonl", "earlier run\n"),
            r => ["--scene", r["missing.json"], "--headless", "--telemetry", r["t.jsonl"]], 2, "there is no scene file"),
        ["scene is a FIFO"] = new(r => Run("mkfifo", r["fifo.json"]), r => ["--scene", r["fifo.json"], "--headless"], 2, "is a FIFO (named pipe), not a regular file"),
        ["input is a FIFO"] = new(r => Run("mkfifo", r["fifo"]), r => Headless(r, "--input", r["fifo"]), 2, "cannot read the input script: it is a FIFO"),
        ["prefs is a FIFO"] = new(r => Run("mkfifo", r["fifo"]), r => Headless(r, "--prefs", r["fifo"]), 0, "is a FIFO (named pipe), not a regular file; it is left alone"),
        ["included file is a FIFO"] = new(r => { r.Write("scenes/inc.json", """{"nodes": [{"include": "fifo.json"}]}"""); Run("mkfifo", r["scenes/fifo.json"]); },
            r => ["--scene", r["scenes/inc.json"], "--headless"], 2, "'fifo.json' is a FIFO"),
        ["scene is /dev/zero"] = new(_ => { }, _ => ["--scene", "/dev/zero", "--headless"], 2, "is a character device, not a regular file"),
        ["input is /dev/zero"] = new(_ => { }, r => Headless(r, "--input", "/dev/zero"), 2, "cannot read the input script: it is a character device"),
        ["include through a link to /dev/zero"] = new(r => { r.Write("scenes/inc.json", """{"nodes": [{"include": "z.json"}]}"""); File.CreateSymbolicLink(r["scenes/z.json"], "/dev/zero"); },
            r => ["--scene", r["scenes/inc.json"], "--headless"], 2, "'z.json' lies outside the scenes folder"),
        ["link in the scenes folder leading out"] = new(r => { r.Write("outside.json", Camera); r.Write("scenes/inc.json", """{"nodes": [{"include": "out.json"}]}"""); File.CreateSymbolicLink(r["scenes/out.json"], "../outside.json"); },
            r => ["--scene", r["scenes/inc.json"], "--headless"], 2, "'out.json' lies outside the scenes folder"),
        ["input larger than the cap"] = new(r => { using var f = File.Create(r["huge.json"]); f.SetLength(65L << 20); },
            r => Headless(r, "--input", r["huge.json"]), 2, "larger than the 64 MiB a file may have"),
        ["includes 40 deep"] = new(r => Chain(r, 40, 1), r => ["--scene", r["scenes/f0.json"], "--headless"], 2, "includes nest more than 32 files deep"),
        ["seven files each including the next ten times"] = new(r => Chain(r, 7, 10), r => ["--scene", r["scenes/f0.json"], "--headless"],
            2, "the scene builds more than 200000 nodes and components"),
        ["prefs that cannot be written"] = new(r =>
            {
                // An ordinary file stands where the preference file's folder would have to be, so
                // blocker/prefs.json cannot be created, whichever user runs the tests.
                r.Write("blocker", "");
                r.Write("writer.json", GameProcess.PreferenceWriterScene("Round", "a", "b"));
                // Fifty pairs give 100 frames that switch the stored values between 1 with "a" and
                // 2 with "b". The store thus keeps changing, yet the failure to write it may be
                // reported only once.
                r.Write("presses.json", GameProcess.AlternatingPresses(50));
            },
            r => ["--scene", r["writer.json"], "--headless", "--input", r["presses.json"], "--prefs", r["blocker/prefs.json"]], 0, "cannot write preferences to"),
        ["empty --telemetry"] = new(_ => { }, r => Headless(r, "--telemetry", ""), 2, "--telemetry needs a value, not an empty one"),
        ["empty --prefs"] = new(_ => { }, r => Headless(r, "--prefs", ""), 2, "--prefs needs a value, not an empty one"),
        ["empty --input"] = new(_ => { }, r => Headless(r, "--input", ""), 2, "--input needs a value, not an empty one"),
        ["empty --record"] = new(_ => { }, r => Headless(r, "--record", ""), 2, "--record needs a value, not an empty one"),
        ["NUL in an include path"] = new(r => r.Write("scenes/inc.json", """{"nodes": [{"include": "parts/a\u0000.json"}]}"""),
            r => ["--scene", r["scenes/inc.json"], "--headless"], 2, "an include path may not contain a NUL character"),
        ["prefs with a key given twice"] = new(r => r.Write("prefs.json", """{"ints": {"a": 1, "a": 2}}"""),
            r => Headless(r), 0, "corrupt preference file", "prefs.json", "prefs.json.corrupt"),
        ["input frames as a string"] = new(r => r.Write("in.json", """[{"frames": "5"}]"""), r => Headless(r, "--input", r["in.json"]), 2, "$[0].frames: a step needs"),
        ["input pointer of strings"] = new(r => r.Write("in.json", """[{"frames": 1, "pointer": ["a", "b"]}]"""), r => Headless(r, "--input", r["in.json"]), 2, "$[0].pointer: the pointer is"),
        ["input longer than a whole number of frames"] = new(r => r.Write("in.json", """[{"frames": 2147483647}, {"frames": 2147483647}]"""),
            r => Headless(r, "--input", r["in.json"]), 2, "$[1]: the script lasts more than 2147483647 frames"),
        ["telemetry to /dev/full"] = new(_ => { }, r => Headless(r, "--telemetry", "/dev/full"), 2, "--telemetry '/dev/full' is a character device, not a regular file"),
        ["screenshot into a missing folder"] = new(_ => { }, r => ["--scene", r["scenes/ok.json"], "--screenshot", r["no/shot.png"], "--at-frame", "5"],
            2, "--screenshot '"),
        ["a megabyte type name"] = new(r => r.Write("scenes/long.json", $$"""{"nodes": [{"name": "A", "components": [{"type": "{{new string('X', 1 << 20)}}"}]}]}"""),
            r => ["--scene", r["scenes/long.json"], "--headless"], 2, "characters left out"),
        ["a value of any kind building a type"] = new(r => r.Write("scenes/any.json", """
            {"nodes": [{"name": "M", "components": [{"type": "StateMachine", "startState": "S", "states": [{"name": "S", "actions": [
              {"type": "PlayerKeepxSetValue", "keys": ["k"], "values": [{"kind": "Int", "referenceValue": {"type": "SceneFileSource", "scenesFolder": "/"}}]}]}]}]}]}
            """), r => ["--scene", r["scenes/any.json"], "--headless"], 2, "referenceValue: this member holds a value of any kind"),
        ["capsule of height 0"] = Physical("""{"type": "CapsuleCollider", "height": 0}""", "CapsuleCollider.Height rejects this value: a capsule's height must be more than 0"),
        ["capsule of height -2"] = Physical("""{"type": "CapsuleCollider", "height": -2}""", "a capsule's height must be more than 0"),
        ["capsule of radius 0"] = Physical("""{"type": "CapsuleCollider", "radius": 0}""", "CapsuleCollider.Radius rejects this value: a capsule's radius must be more than 0"),
        ["subnormal mass"] = Physical("""{"type": "Body", "mass": 1e-38}""", "Body.Mass rejects this value: a body's mass must be from"),
        ["wheel of radius 3e38"] = Physical("""{"type": "PhysicsWheel", "radius": 3e38}""", "PhysicsWheel.Radius rejects this value: a wheel's radius must be more than 0 and at most 10000"),
    };

    /// <summary>A body with one physics component as given; the run must refuse it at load.</summary>
    private static Attack Physical(string component, string line) =>
        new(r => r.Write("scenes/body.json", $$"""{"nodes": [{"name": "B", "position": [0, 2, 0], "components": [{"type": "Body"}, {"type": "BoxCollider"}, {{component}}]}]}"""),
            r => ["--scene", r["scenes/body.json"], "--headless", "--frames", "3"], 2, line);

    /// <summary>
    /// The theory receives the key and looks the Attack up itself, because a plain string can be
    /// shown as the case's name and delegates cannot.
    /// </summary>
    public static TheoryData<string> Names() => [.. Attacks.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Attack_EndsWithItsCodeAndOneLine_AndChangesNothingElse(string name)
    {
        Attack attack = Attacks[name];
        // Must come before Setup, since one case makes a link to this file, and Headless names it
        // as the scene.
        run.Write("scenes/ok.json", Camera);
        attack.Setup(run);
        // Taken after Setup, so the files a case lays out are not counted as changes. Content is
        // compared by hash, so a scene overwritten by telemetry would show up here.
        Dictionary<string, string> before = FolderSnapshot.Take(run.Path);

        (int code, string stdout, string stderr) = await Task.Run(() => run.Run(attack.Args(run))).WaitAsync(Patience);

        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Matters for the type name of 1 << 20 characters, 1048576 in all: the message must
        // shorten it and not print it whole.
        Assert.True(line.Length <= 2100, $"a line of {line.Length} characters");
        Assert.Contains(attack.Line, line);
        Assert.Equal((attack.Code, ""), (code, stdout));
        // Compares element by element, so an entry that should have changed but did not fails the
        // test just as an unexpected change does.
        Assert.Equal(attack.Changes, FolderSnapshot.Changed(before, FolderSnapshot.Take(run.Path)));
    }

    /// <summary>
    /// 2147483647 is the largest int, and a single step may have that length; the table's case with
    /// two such steps is refused because their sum goes past it. --frames 2 ends the run long
    /// before the step does.
    /// </summary>
    [Fact]
    public void StepAsLongAsAWholeNumberAllows_IsPlayed()
    {
        run.Write("scenes/ok.json", Camera);
        run.Write("in.json", """[{"frames": 2147483647, "axes": {"Vertical": 1}}]""");

        (int code, _, string stderr) = run.Run(Headless(run, "--input", run["in.json"], "--record", run["rec.json"]));

        Assert.Equal((0, ""), (code, stderr));
        // The recording holds what was played and not what the script asked for: two frames with
        // the same axis value, joined into one step of 2.
        Assert.Equal("[\n  {\"frames\":2,\"axes\":{\"Vertical\":1}}\n]\n", File.ReadAllText(run["rec.json"]));
    }

    /// <summary>
    /// RunFolder.Run adds --prefs after --help, so this also shows that help is printed when other
    /// options stand beside it.
    /// </summary>
    [Fact]
    public void Help_EndsWithANewline_AndNamesEveryExitCode()
    {
        (int code, string stdout, _) = run.Run("--help");

        Assert.Equal(0, code);
        Assert.EndsWith("\n", stdout);
        Assert.Contains("1 internal fault", stdout);
        Assert.Contains("2 bad arguments or files", stdout);
    }

    /// <summary>
    /// A null device made in the run's folder; where the tests may not make one (not root), a link to /dev/null,
    /// which such a user cannot rename either.
    /// </summary>
    private static void DeviceNode(RunFolder r)
    {
        using Process mknod = Process.Start(new ProcessStartInfo("mknod", [r["dev"], "c", "1", "3"]) { RedirectStandardError = true })!;
        mknod.WaitForExit();
        // Both ways lead to a character device, so the case expects the same message whether mknod
        // succeeded or the link was made.
        if (mknod.ExitCode != 0)
        {
            File.CreateSymbolicLink(r["dev"], "/dev/null");
        }
    }

    /// <summary>
    /// Only main.json is named on the command line; p.json is reached through the include. The case
    /// that writes telemetry to p.json therefore needs the check to cover included files as well as
    /// the scene itself.
    /// </summary>
    private static void WithPart(RunFolder r)
    {
        r.Write("scenes/parts/p.json", Camera);
        r.Write("scenes/main.json", """{"nodes": [{"include": "parts/p.json"}]}""");
    }

    /// <summary>Files f0 … f(n-1) in the scenes folder, each including the next <paramref name="times"/> times; the last holds one node.</summary>
    private static void Chain(RunFolder r, int files, int times)
    {
        // Writes files + 1 files, f0 to the leaf. With 40 and 1 the includes form a single line
        // deeper than the limit of 32. With 7 and 10 the depth is fine, but the leaf would be
        // built 10^7 times, far more than the 200000 nodes and components allowed.
        for (int i = 0; i < files; i++)
        {
            // The doubled dollar sign makes only double braces insert a value, so single ones stay
            // JSON. For i = 0 and times = 2 this gives {"include": "f1.json"}, {"include":
            // "f1.json"}.
            string include = string.Join(", ", Enumerable.Repeat($$"""{"include": "f{{i + 1}}.json"}""", times));
            r.Write($"scenes/f{i}.json", $$"""{"nodes": [{{include}}]}""");
        }
        // Ends the chain with a file that includes nothing; without it the last include would name
        // a file that does not exist, and the case could fail for that reason instead.
        r.Write($"scenes/f{files}.json", """{"nodes": [{"name": "Leaf"}]}""");
    }

    private static void Run(string program, params string[] args)
    {
        using Process process = Process.Start(program, args);
        process.WaitForExit();
        // Stops the test at once if the tool fails, so a pipe that was never made is not mistaken
        // for a fault in the program.
        Assert.Equal(0, process.ExitCode);
    }
}
