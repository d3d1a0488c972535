using Axle.Host;

namespace Axle.Desktop.CommandLine;

/// <summary>
/// The files a run reads and writes, checked before any of them is opened: inputs must be regular files, outputs
/// regular files or none in a folder that exists, no two outputs the same file, and no output any file the run
/// reads (the scene and what it includes, the input script, the preference file), which it would destroy.
/// </summary>
internal static class RunFiles
{
    public static void CheckBeforeOpening(CommandLineOptions options, string preferencesFile)
    {
        if (options.SceneIsFile)
        {
            FileKind kind = RegularFile.KindOf(options.Scene);
            if (kind != FileKind.Regular)
            {
                throw new UsageException(kind == FileKind.Missing
                    ? $"there is no scene file '{options.Scene}'"
                    : $"--scene '{options.Scene}' is {RegularFile.Describe(kind)}, not a regular file");
            }
        }
        List<(string Option, string Path)> outputs = Outputs(options);
        foreach ((string option, string path) in outputs)
        {
            OutputFile.CheckTarget(option, path);
        }
        for (int i = 0; i < outputs.Count; i++)
        {
            for (int j = i + 1; j < outputs.Count; j++)
            {
                if (RegularFile.SameFile(outputs[i].Path, outputs[j].Path))
                {
                    throw new UsageException($"{outputs[i].Option} and {outputs[j].Option} name the same file '{outputs[i].Path}'");
                }
            }
        }
        var inputs = new List<(string What, string Path)> { ("the preference file", preferencesFile), ("the preference file's lock", preferencesFile + ".lock") };
        if (options.SceneIsFile)
        {
            inputs.Add(("the scene file", options.Scene));
        }
        if (options.InputFile is { } input && !options.RandomInput)
        {
            inputs.Add(("the input script", input));
        }
        Refuse(outputs, inputs);
    }

    /// <summary>Once the scene is loaded: no output may be one of the files it was built from.</summary>
    public static void CheckAgainstScene(CommandLineOptions options, IEnumerable<string> sceneFiles) =>
        Refuse(Outputs(options), [.. sceneFiles.Select(f => ("a file of the scene", f))]);

    private static void Refuse(List<(string Option, string Path)> outputs, List<(string What, string Path)> inputs)
    {
        foreach ((string option, string output) in outputs)
        {
            foreach ((string what, string input) in inputs)
            {
                if (RegularFile.SameFile(output, input))
                {
                    throw new UsageException($"{option} '{output}' is {what}; an output never replaces a file the run reads");
                }
            }
        }
    }

    private static List<(string Option, string Path)> Outputs(CommandLineOptions options)
    {
        var outputs = new List<(string, string)>();
        if (options.TelemetryFile is { } telemetry && telemetry != CommandLineOptions.StandardOutput)
        {
            outputs.Add(("--telemetry", telemetry));
        }
        if (options.RecordFile is { } record)
        {
            outputs.Add(("--record", record));
        }
        if (options.ScreenshotFile is { } screenshot)
        {
            outputs.Add(("--screenshot", screenshot));
        }
        return outputs;
    }
}
