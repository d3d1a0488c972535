using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Axle.Bench;

/// <summary>
/// The figures of one scenario with their targets: printed as a table and stored in <c>bench/results.json</c>
/// under the scenario's name, next to the other scenarios' latest figures.
/// </summary>
internal sealed class ResultTable(string scenario)
{
    private readonly List<Row> rows = [];
    private readonly List<string> notes = [];

    /// <summary>A figure; <paramref name="met"/> says whether it meets <paramref name="target"/> (null: no target).</summary>
    public void Add(string metric, double value, string unit, string target = "", bool? met = null) =>
        rows.Add(new Row(metric, value, unit, target, met));

    /// <summary>A line printed under the table and stored with the figures (what was run, a cause of a gap).</summary>
    public void Note(string text) => notes.Add(text);

    /// <summary>
    /// Prints the table, stores it and returns the exit code: 0, also when a target is missed (the table says so).
    /// A <paramref name="summary"/> is the last line printed, for scripts that read one line per scenario.
    /// </summary>
    public int Finish(string? summary = null)
    {
        Console.WriteLine();
        Console.WriteLine($"## {scenario}");
        Console.WriteLine();
        Console.WriteLine("| metric | figure | target | met |");
        Console.WriteLine("|---|---|---|---|");
        foreach (Row row in rows)
        {
            string met = row.Met switch { true => "yes", false => "NO", null => "" };
            Console.WriteLine($"| {row.Metric} | {Format(row.Value)} {row.Unit} | {row.Target} | {met} |");
        }
        foreach (string note in notes)
        {
            Console.WriteLine($"- {note}");
        }
        Store();
        if (summary is not null)
        {
            Console.WriteLine(summary);
        }
        return 0;
    }

    private void Store()
    {
        string file = Repository.ResultsFile;
        JsonObject all = File.Exists(file) && JsonNode.Parse(File.ReadAllText(file)) is JsonObject existing ? existing : [];
        var table = new JsonArray();
        foreach (Row row in rows)
        {
            table.Add(new JsonObject
            {
                ["metric"] = row.Metric,
                ["value"] = Math.Round(row.Value, 3),
                ["unit"] = row.Unit,
                ["target"] = row.Target,
                ["met"] = row.Met,
            });
        }
        var notesArray = new JsonArray();
        foreach (string note in notes)
        {
            notesArray.Add(note);
        }
        all[scenario] = new JsonObject
        {
            ["measured"] = DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture),
            ["machine"] = $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}",
            ["rows"] = table,
            ["notes"] = notesArray,
        };
        File.WriteAllText(file, all.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"(stored in {Path.GetRelativePath(Repository.Root, file)} under \"{scenario}\")");
    }

    private static string Format(double value) => Math.Abs(value) >= 100 || value == Math.Floor(value)
        ? value.ToString("0.#", CultureInfo.InvariantCulture)
        : value.ToString("0.###", CultureInfo.InvariantCulture);

    private sealed record Row(string Metric, double Value, string Unit, string Target, bool? Met);
}
