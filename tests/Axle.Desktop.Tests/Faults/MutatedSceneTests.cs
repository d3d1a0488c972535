/*
 * Runs the game headless on copies of the scene folder, each with one seeded fault, and checks
 * that it exits with code 2 and prints a single error line naming the faulted file. Mutations
 * picks the pairs of file and kind, and each case then makes its own copy, so the repository's
 * scenes stay untouched. An unchanged copy must run cleanly, which shows that copying alone breaks
 * nothing.
 */
using Axle.Desktop.Tests.CommandLine;

namespace Axle.Desktop.Tests.Faults;

public sealed class MutatedSceneTests
{
    private const int Copies = 300;

    private static readonly string Scenes = Path.Combine(EveryScene.RepositoryRoot, "src", "Axle.Desktop", "scenes");

    /// <summary>Every kind of fault that can land in the town or a part it includes (directly or not), in turn.</summary>
    public static TheoryData<SceneMutation> Mutations()
    {
        var kinds = new List<(string File, string Kind)>();
        foreach (string file in SceneMutation.WithIncludes(Scenes, "town.json"))
        {
            string text = File.ReadAllText(Path.Combine(Scenes, file));
            foreach (string kind in SceneMutation.Kinds)
            {
                // The seed plays no part in CanApply. Pairs with no fitting place are dropped here
                // because Apply would have no candidate to pick from.
                if (new SceneMutation(file, kind, 0).CanApply(text))
                {
                    kinds.Add((file, kind));
                }
            }
        }
        var data = new TheoryData<SceneMutation>();
        for (int i = 0; i < Copies; i++)
        {
            // The pairs repeat while the seed keeps rising: with 40 pairs, cases 0 and 40 share
            // file and kind, but their seeds can pick different places.
            data.Add(new SceneMutation(kinds[i % kinds.Count].File, kinds[i % kinds.Count].Kind, Seed: i));
        }
        return data;
    }

    private static RunFolder CopyOfTheScenes()
    {
        var run = new RunFolder();
        foreach (string file in Directory.GetFiles(Scenes, "*.json", SearchOption.AllDirectories))
        {
            // Paths relative to the scene folder are kept so that includes between files still
            // resolve in the copy.
            run.Write(Path.Combine("scenes", Path.GetRelativePath(Scenes, file)), File.ReadAllText(file));
        }
        return run;
    }

    [Fact]
    public void UnchangedCopy_Runs()
    {
        using RunFolder run = CopyOfTheScenes();

        (int code, _, string stderr) = run.Run("--scene", run["scenes/town.json"], "--headless", "--frames", "2");

        Assert.Equal((0, ""), (code, stderr));
    }

    [Theory]
    [MemberData(nameof(Mutations))]
    public void MutatedTownScene_ExitsWith2AndOneLineNamingTheFile(SceneMutation mutation)
    {
        using RunFolder run = CopyOfTheScenes();
        string target = run[Path.Combine("scenes", mutation.File)];
        File.WriteAllText(target, mutation.Apply(File.ReadAllText(target), out string place));

        (int code, string stdout, string stderr) = run.Run("--scene", run["scenes/town.json"], "--headless", "--frames", "0");

        string why = $"{mutation} at {place}: {stderr}";
        Assert.True(code == 2, why);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("axle: ", line);
        Assert.DoesNotContain("internal error", line);
        Assert.Contains(Path.GetFileName(mutation.File), line);
    }
}
