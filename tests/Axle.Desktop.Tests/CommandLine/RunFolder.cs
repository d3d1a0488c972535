using Axle.Desktop.CommandLine;

namespace Axle.Desktop.Tests.CommandLine;

/// <summary>A temporary folder for the files of one program run, and the run itself in process.</summary>
public sealed class RunFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("axle-run-").FullName;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        string file = this[name];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>Runs the program with these arguments (preferences kept in this folder unless they name others); returns the exit code and what it wrote.</summary>
    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args.Contains("--prefs") ? args : [.. args, "--prefs", this["prefs.json"]], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
