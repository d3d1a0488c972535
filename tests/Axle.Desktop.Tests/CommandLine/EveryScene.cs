/*
 * Finds the repository from the running tests and lists its scene files as theory data, with paths
 * relative to the root.
 */
namespace Axle.Desktop.Tests.CommandLine;

/// <summary>The scene files of the repository: the game's scenes (includes left out) and the examples.</summary>
internal static class EveryScene
{
    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds Axle.slnx, so the build's output
            // depth does not matter.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Axle.slnx")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("The tests run outside the repository.");
        }
    }

    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (string folder in new[] { "src/Axle.Desktop/scenes", "examples/scenes" })
        {
            // Searches the folder itself but not its subfolders, which leaves out
            // examples/scenes/parts. Sorting keeps the case order the same on different file
            // systems.
            foreach (string file in Directory.GetFiles(Path.Combine(RepositoryRoot, folder), "*.json").Order(StringComparer.Ordinal))
            {
                files.Add(Path.GetRelativePath(RepositoryRoot, file));
            }
        }
        return files;
    }
}
