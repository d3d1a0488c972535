using System.Text.Json.Nodes;
using Axle.Desktop.CommandLine;
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Bench;

/// <summary>
/// N copies of the town's car (controller, engine audio, four wheels, lights, dust), each driven by its own seeded random
/// driver, on a large flat ground: cost per frame for N = 10, 30, 100, 300, 600 and how it grows with N. Usage: cars [N ...]
/// </summary>
/// <remarks>
/// The cars start 40 m apart, a town's worth of traffic over a square kilometre at 600, so that each car meets
/// about as many others at every N: packed 12 m apart, the cars inside a large grid were boxed in by neighbours
/// on all sides while most of a small grid's stood at its edge, and the engine contacts a car rose from 0.13 at
/// 30 cars to 0.25 at 300; the cost of the pile-ups then grew with N on top of the cost of the cars. The contacts
/// a car are shown for every N.
/// </remarks>
internal static class CarsBench
{
    private const int WarmUpFrames = 1500;
    private const int TimedFrames = 600;
    private const float Spacing = 40f;

    // The drives go in rounds, each round one drive of every N in turn, and each N counts with its middle drive by
    // frame median: a burst of another process's work on a shared machine, or a slow minute, then lands on every N
    // of one round alike instead of on all the drives of one N (600 frames of 10 cars take 20 ms).
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? Array.ConvertAll(args, int.Parse) : [10, 30, 100, 300, 600];
        // The runtime compiles hot code again, optimised, only after it ran a while: one throwaway run warms it up,
        // so that every N below can then have the same game behind its timed frames.
        Drive(30, host =>
        {
            FrameProfile.WarmUp(() => host.Frame(BenchHosts.FrameTime), WarmUpFrames);
            return "the runtime's warm-up";
        });
        var drives = new List<(FrameProfile Profile, double Contacts)>[counts.Length];
        for (int c = 0; c < counts.Length; c++)
        {
            drives[c] = [];
        }
        var roundExponents = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            var costs = new List<(int N, double Micros)>();
            for (int c = 0; c < counts.Length; c++)
            {
                (FrameProfile Profile, double Contacts) drive = Measure(counts[c]);
                drives[c].Add(drive);
                costs.Add((counts[c], drive.Profile.Median));
            }
            if (costs.Count >= 2)
            {
                roundExponents.Add(Exponent(costs));
            }
        }
        var table = new ResultTable("cars");
        var middle = new List<(int N, double Micros)>();
        for (int c = 0; c < counts.Length; c++)
        {
            int n = counts[c];
            List<(FrameProfile Profile, double Contacts)> all = drives[c];
            all.Sort(static (a, b) => a.Profile.Median.CompareTo(b.Profile.Median));
            (FrameProfile profile, double contacts) = all[Rounds / 2];
            double bytes = all.Max(static t => t.Profile.BytesPerFrame);
            middle.Add((n, profile.Median));
            bool? met = n == 100 ? profile.P99 < BenchHosts.FrameBudget : null;
            table.Add($"{n} cars, frame median", profile.Median, "µs", n == 300 ? "≤ 2000 µs" : "", n == 300 ? profile.Median <= 2000 : null);
            table.Add($"{n} cars, frame medians of the {Rounds} drives, fastest to slowest", all[0].Profile.Median, $"… {all[^1].Profile.Median:0.#} µs");
            table.Add($"{n} cars, frame p99", profile.P99, "µs", n == 100 ? "< 16700 µs" : "", met);
            table.Add($"{n} cars, per car (median)", profile.Median / n, "µs");
            table.Add($"{n} cars, per car: gameplay hooks / physics steps (medians)", profile.HooksMedian / n, $"/ {profile.PhysicsMedian / n:0.###} µs");
            table.Add($"{n} cars, bytes per frame (the most of the {Rounds} drives)", bytes, "B", "0 B", bytes == 0);
            table.Add($"{n} cars, engine contacts a car (mean over the timed frames)", contacts, "");
        }
        if (middle.Count >= 2)
        {
            double exponent = Exponent(middle);
            table.Add($"growth exponent (cost ∝ N^k, N {middle[0].N}–{middle[^1].N})", exponent, "", "≤ 1.05", exponent <= 1.05);
            roundExponents.Sort();
            table.Add("growth exponent of each round alone, lowest to highest", roundExponents[0], $"… {roundExponents[^1]:0.000}");
            if (middle.Count >= 3)
            {
                double tail = Exponent(middle[1..]);
                table.Add($"growth exponent without the fixed cost of one car (N {middle[1].N}–{middle[^1].N})", tail, "", "≤ 1.1 (linear)", tail <= 1.1);
            }
        }
        table.Note($"{TimedFrames} frames at 1/60 s after the same {WarmUpFrames} frames of driving for each N (the runtime warmed up before, on a throwaway run); "
            + $"{Rounds} rounds of one drive of every N in turn, and each N shown with its middle drive; cars on a {Spacing} m grid, free to collide");
        string summary = FormattableString.Invariant($"cars: exponent {(middle.Count >= 2 ? Exponent(middle) : double.NaN):0.000} over {middle[0].N}-{middle[^1].N}, 300 cars {middle.Find(static c => c.N == 300).Micros:0} µs");
        return table.Finish(summary);
    }

    private static (FrameProfile Profile, double Contacts) Measure(int count) => Drive(count, host =>
    {
        // Every N drives the same frames before the timed ones: a warm-up of so much wall time instead would give
        // ten cars minutes of game to spread out over the plain, and six hundred half a minute, still in their grid.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            host.Frame(BenchHosts.FrameTime);
        }
        long contacts = 0;
        FrameProfile profile = FrameProfile.Measure(host, TimedFrames, BenchHosts.FrameTime, h => contacts += h.Scene.Physics.Engine.RawData.ActiveContacts.Length);
        return (profile, (double)contacts / TimedFrames / count);
    });

    /// <summary>Loads <paramref name="count"/> cars, each with its own random driver, runs <paramref name="run"/> on them and prints how far they drove.</summary>
    private static T Drive<T>(int count, Func<GameHost, T> run)
    {
        string folder = Directory.CreateTempSubdirectory("axle-cars-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "cars.json"), Scene(count));
            var host = new GameHost(new SceneFileSource(folder, GameTypes.Registry, GameTypes.Assets));
            host.LoadScene("cars");
            var cars = new List<Car_Controller>();
            foreach (SceneNode root in host.Scene.Roots)
            {
                root.GetComponentsInChildren(cars);
            }
            for (int i = 0; i < cars.Count; i++)
            {
                cars[i].GetComponent<InputSystem>()?.Destroy();
                cars[i].Node.AddComponent(new RandomPilot { seed = i + 1 });
            }
            BenchHosts.TakeTheWheel(host.Scene);
            var starts = cars.ConvertAll(c => c.Transform.Position);
            T result = run(host);
            double moved = 0;
            for (int i = 0; i < cars.Count; i++)
            {
                moved += (cars[i].Transform.Position - starts[i]).Length / cars.Count;
            }
            Console.WriteLine($"{count} cars{(result is string what ? $" ({what})" : "")}: each {moved:0} m from its start on average, {host.Log.Lines.Count} error-log lines{(host.Log.Lines.Count > 0 ? ", first: " + host.Log.Lines[0] : "")}");
            return result;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A ground and <paramref name="count"/> copies of the town's car, each renamed so that its own references find it.</summary>
    private static string Scene(int count)
    {
        string car = File.ReadAllText(Path.Combine(Repository.ScenesFolder, "parts", "car.json"));
        var nodes = new JsonArray
        {
            // The town has a player, whom the random drivers look up (first, before any car) when they walk to the car;
            // without one each look-up would search all N cars, a cost of the bench's drivers that grows as N².
            new JsonObject { ["name"] = "Player", ["tag"] = "Player" },
            new JsonObject
            {
                ["name"] = "Ground",
                ["position"] = new JsonArray(0, -0.5, 0),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["size"] = new JsonArray(4000, 1, 4000) }),
            },
        };
        int side = (int)Math.Ceiling(Math.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            string name = $"Car{i}";
            string renamed = car.Replace("\"Car/", $"\"{name}/", StringComparison.Ordinal).Replace("\"name\": \"Car\"", $"\"name\": \"{name}\"", StringComparison.Ordinal);
            JsonNode node = JsonNode.Parse(renamed, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["nodes"]![0]!.DeepClone();
            node["position"] = new JsonArray((i % side - side / 2) * Spacing, 0, (i / side - side / 2) * Spacing);
            nodes.Add(node);
        }
        var scene = new JsonObject { ["nodes"] = nodes };
        // The car's own top-level sections (its named meshes) come along once.
        foreach ((string key, JsonNode? value) in JsonNode.Parse(car, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject())
        {
            if (key != "nodes")
            {
                scene[key] = value?.DeepClone();
            }
        }
        return scene.ToJsonString();
    }

    /// <summary>The least-squares slope of log cost over log N.</summary>
    private static double Exponent(List<(int N, double Micros)> costs)
    {
        double mx = 0, my = 0;
        foreach ((int n, double c) in costs)
        {
            mx += Math.Log(n);
            my += Math.Log(c);
        }
        mx /= costs.Count;
        my /= costs.Count;
        double sxy = 0, sxx = 0;
        foreach ((int n, double c) in costs)
        {
            sxy += (Math.Log(n) - mx) * (Math.Log(c) - my);
            sxx += (Math.Log(n) - mx) * (Math.Log(n) - mx);
        }
        return sxy / sxx;
    }
}
