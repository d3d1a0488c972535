namespace Axle.Bench;

/// <summary>Where the bench finds the game's scene files and keeps its results: the repository it was built in.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string ScenesFolder => Path.Combine(Root, "src", "Axle.Desktop", "scenes");

    public static string ResultsFile => Path.Combine(Root, "bench", "results.json");

    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Axle.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("The bench runs outside the repository it was built in.");
    }
}
