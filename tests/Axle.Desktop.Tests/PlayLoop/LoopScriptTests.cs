/*
 * Plays the example input script through the town in a headless run, then reads the telemetry
 * back, one JSON object per frame, and checks the story in order. Each stage is searched for from
 * the frame where the one before it was found, so the events must also happen in the right
 * sequence.
 */
using System.Text.Json;
using Axle.Desktop.Tests.CommandLine;

namespace Axle.Desktop.Tests.PlayLoop;

/// <summary>The scripted loop through the town: walk to the car, get in, drive, get out, walk through a house's door.</summary>
public sealed class LoopScriptTests : IDisposable
{
    /// <summary>
    /// These strings are both the --watch arguments and the property names looked up in each
    /// telemetry line.
    /// </summary>
    private const string Entered = "GameManager#GameManager.entered";
    private const string CanEnter = "GameManager#GameManager.canEnter";
    private const string Player = "Player.position";
    private const string Exit = "Car/ExitPoint.position";
    private const string Door = "Workshop/House/Door.rotation";

    private readonly RunFolder run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheLoopScriptGetsInAndOutOfTheCarAndWalksThroughTheWorkshopDoor()
    {
        (int code, _, string stderr) = run.Run(
            "--scene", "town", "--headless", "--dt", "0.02",
            "--input", Path.Combine(EveryScene.RepositoryRoot, "examples", "loop.json"),
            "--telemetry", run["t.jsonl"], "--watch", Entered, CanEnter, Player, Exit, Door);
        Assert.True(code == 0, stderr);
        List<JsonElement> frames = [.. File.ReadLines(run["t.jsonl"]).Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.DoesNotContain(frames, f => f.TryGetProperty("error", out _));

        bool[] entered = [.. frames.Select(f => f.GetProperty(Entered).GetBoolean())];
        // Exactly one entry and one exit; since the run starts with false, gotIn is at least 1 and
        // the frame before it exists.
        Assert.Equal([false, true, false], Changes(entered));
        int gotIn = Array.IndexOf(entered, true);
        Assert.True(frames[gotIn - 1].GetProperty(CanEnter).GetBoolean(), "F was pressed standing in the entry zone");

        // The search starts at gotIn because the frames before it are false too.
        int gotOut = Array.IndexOf(entered, false, gotIn);
        float[] player = Vector(frames[gotOut], Player), exit = Vector(frames[gotOut], Exit);
        // Only x and z are compared with the exit point, to two decimals; height is left out.
        Assert.Equal(exit[0], player[0], 2);
        Assert.Equal(exit[2], player[2], 2);

        float[] doorYaw = [.. frames.Select(f => Vector(f, Door)[1])];
        // FindIndex gives -1 if the door never passes 85 degrees, which fails the next assert.
        int opened = Array.FindIndex(doorYaw, gotOut, yaw => yaw > 85f);
        Assert.True(opened > gotOut, "the workshop door opened after the player got out");
        Assert.Equal(0f, doorYaw[^1], 1);

        float[] end = Vector(frames[^1], Player);
        Assert.InRange(end[0], -26f, -16.5f);
        Assert.InRange(end[2], -244.5f, -235.5f);
    }

    private static List<bool> Changes(bool[] values)
    {
        // Starting from the first value keeps the loop from adding it twice: false, false, true,
        // true, false becomes false, true, false. An empty array would throw here.
        var changes = new List<bool> { values[0] };
        foreach (bool v in values)
        {
            if (v != changes[^1])
            {
                changes.Add(v);
            }
        }
        return changes;
    }

    private static float[] Vector(JsonElement frame, string watch) =>
        [.. frame.GetProperty(watch).EnumerateArray().Select(e => e.GetSingle())];
}
