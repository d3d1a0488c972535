/*
 * Reads an input script and checks it strictly, so that a mistake stops the load with its place in
 * the file instead of changing the run. Load reads the text and hands it to Parse, which turns
 * each array element into an InputStep through Step; Step in turn calls Pointer, Axes and Names
 * for the optional parts. Read errors, malformed JSON and bad values are reported as a
 * UsageException, the last of these built by Fault from a path such as $[2].hold[0].
 */
using System.Text.Json;
using Axle.Desktop.CommandLine;
using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>
/// A scripted input file: a JSON array of steps run in order,
/// <c>{"frames": N, "axes": {"Vertical": 1}, "hold": ["LeftShift"], "press": ["F"]}</c>.
/// </summary>
internal static class InputScript
{
    /// <summary>
    /// The keys a step may have, also listed in the error for an unknown one. A new key has to be
    /// added here, or Step refuses it before any reader sees it.
    /// </summary>
    private static readonly string[] StepKeys = ["frames", "axes", "hold", "press", "pointer"];

    public static IReadOnlyList<InputStep> Load(string path)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{path}: cannot read the input script: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The file argument only labels error messages; nothing is opened here.
    /// </summary>
    public static IReadOnlyList<InputStep> Parse(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so 1 is added to give the line an editor shows.
            throw new UsageException($"{file}: line {(e.LineNumber ?? 0) + 1}: malformed JSON in the input script", e);
        }
        // The elements are views into the document, so all reading happens inside this block. The
        // steps hold copied numbers and strings and outlive it.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                throw Fault(file, "$", "an input script is an array of steps {\"frames\": N, \"axes\": {...}, \"hold\": [...], \"press\": [...]}");
            }
            var steps = new List<InputStep>();
            long total = 0;
            foreach (JsonElement step in root.EnumerateArray())
            {
                // The count before the step is added is its index, so the first step is $[0].
                string at = $"$[{steps.Count}]";
                steps.Add(Step(step, file, at));
                total += steps[^1].Frames;
                // Checked after each step, so the fault names the step that crosses the limit:
                // 2147483647 frames followed by 1 fails at $[1]. The sum is a long, as an int
                // would wrap round before the test.
                if (total > int.MaxValue)
                {
                    throw Fault(file, at, $"the script lasts more than {int.MaxValue} frames");
                }
            }
            return steps;
        }
    }

    private static InputStep Step(JsonElement json, string file, string at)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Fault(file, at, "a step is an object {\"frames\": N, ...}");
        }
        // Runs before the values are read, so a misspelt optional key such as "holds" is an error
        // and not a part silently left out.
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (Array.IndexOf(StepKeys, p.Name) < 0)
            {
                throw Fault(file, $"{at}.{p.Name}", $"unknown key '{p.Name}'; known: {string.Join(", ", StepKeys)}");
            }
        }
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 or a value beyond int, and count < 1 refuses an empty step.
        if (!json.TryGetProperty("frames", out JsonElement frames) || frames.ValueKind != JsonValueKind.Number || !frames.TryGetInt32(out int count) || count < 1)
        {
            throw Fault(file, $"{at}.frames", "a step needs \"frames\": a whole number of at least 1");
        }
        return new InputStep(count, Axes(json, file, at), Names(json, "hold", file, at), Names(json, "press", file, at), Pointer(json, file, at));
    }

    /// <summary>
    /// A missing pointer gives null, which leaves the pointer where it was; an explicit JSON null
    /// is a fault.
    /// </summary>
    private static Vec2? Pointer(JsonElement json, string file, string at)
    {
        if (!json.TryGetProperty("pointer", out JsonElement element))
        {
            return null;
        }
        // The finite test is needed because a number too large for a float, such as 1e39, can
        // parse as infinity.
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == 2
            && element[0].ValueKind == JsonValueKind.Number && element[1].ValueKind == JsonValueKind.Number
            && element[0].TryGetSingle(out float x) && element[1].TryGetSingle(out float y) && float.IsFinite(x) && float.IsFinite(y))
        {
            return new Vec2(x, y);
        }
        throw Fault(file, $"{at}.pointer", "the pointer is a position [x, y] in GUI pixels");
    }

    /// <summary>
    /// Gives an empty list when "axes" is absent. Axis names are not checked here, and a name given
    /// twice is kept twice, in file order.
    /// </summary>
    private static List<KeyValuePair<string, float>> Axes(JsonElement json, string file, string at)
    {
        var axes = new List<KeyValuePair<string, float>>();
        if (!json.TryGetProperty("axes", out JsonElement element))
        {
            return axes;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fault(file, $"{at}.axes", "axes are an object of names and numbers, {\"Vertical\": 1}");
        }
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float v) || !float.IsFinite(v))
            {
                throw Fault(file, $"{at}.axes.{p.Name}", "an axis value is a number");
            }
            axes.Add(new(p.Name, v));
        }
        return axes;
    }

    /// <summary>
    /// Serves both "hold" and "press". An absent key gives an empty list, and one bad name fails
    /// the whole script.
    /// </summary>
    private static List<InputName> Names(JsonElement json, string key, string file, string at)
    {
        var names = new List<InputName>();
        if (!json.TryGetProperty(key, out JsonElement element))
        {
            return names;
        }
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Fault(file, $"{at}.{key}", "expected an array of key names such as [\"LeftShift\", \"F\"]");
        }
        int i = 0;
        foreach (JsonElement name in element.EnumerateArray())
        {
            // GetString cannot be null here, since the kind has already been tested as String.
            if (name.ValueKind != JsonValueKind.String || !InputName.TryParse(name.GetString()!, out InputName input))
            {
                throw Fault(file, $"{at}.{key}[{i}]", $"{name.GetRawText()} is not a key name (such as \"F\", \"Space\", \"LeftShift\", \"MouseRight\")");
            }
            names.Add(input);
            i++;
        }
        return names;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static UsageException Fault(string file, string at, string fault) => new($"{file}: {at}: {fault}");
}
