using Axle.Host;

namespace Axle.Desktop.CommandLine;

/// <summary>
/// A file the run writes (telemetry, the recording): written under a temporary name beside the target and put in
/// its place by <see cref="Commit"/>, so an earlier file under that name is replaced whole or not at all, and a run
/// that fails before it has anything to write leaves it untouched.
/// </summary>
internal sealed class OutputFile : IDisposable
{
    private readonly string temporary;
    private bool committed;

    private OutputFile(string option, string path)
    {
        Option = option;
        Path = System.IO.Path.GetFullPath(path);
        temporary = $"{Path}.{Guid.NewGuid():N}.partial";
        try
        {
            Stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option} '{path}': cannot write there: {e.Message}", e);
        }
    }

    public string Option { get; }

    public string Path { get; }

    public FileStream Stream { get; }

    /// <summary>Checks, before anything is opened, that <paramref name="path"/> can stand for an output: a regular file or none, in a folder that exists.</summary>
    public static void CheckTarget(string option, string path)
    {
        FileKind kind = RegularFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UsageException($"{option} '{path}' is {RegularFile.Describe(kind)}, not a regular file{(option == "--telemetry" ? " (- writes to standard output)" : "")}");
        }
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder is null || RegularFile.KindOf(folder) != FileKind.Directory)
        {
            throw new UsageException($"{option} '{path}': there is no folder '{folder}'");
        }
    }

    /// <summary>Starts the temporary file; a folder that cannot be written is a <see cref="UsageException"/>.</summary>
    public static OutputFile Open(string option, string path) => new(option, path);

    /// <summary>Puts what was written in the target's place.</summary>
    public void Commit()
    {
        try
        {
            Stream.Flush(flushToDisk: true);
            Stream.Dispose();
            File.Move(temporary, Path, overwrite: true);
            committed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{Option} '{Path}': cannot write it: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        Stream.Dispose();
        if (!committed)
        {
            File.Delete(temporary);
        }
    }
}
