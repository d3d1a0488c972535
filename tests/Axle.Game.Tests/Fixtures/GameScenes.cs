using Axle.Host;

namespace Axle.Game.Tests.Fixtures;

/// <summary>The game's own scene files in the source tree, loaded as the game loads them.</summary>
internal static class GameScenes
{
    /// <summary>The folder that holds Axle.slnx, above the test binaries.</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    public static string Folder { get; } = Path.Combine(RepositoryRoot, "src", "Axle.Desktop", "scenes");

    public static TypeRegistry Registry => GameContent.Types;

    /// <summary>
    /// A host with the scene <paramref name="name"/> (<c>scenes/NAME.json</c>) loaded as the game plays it: marked as
    /// reloaded already, so a follow camera in it does not replace the scene after its first frame.
    /// </summary>
    public static GameHost Load(string name)
    {
        var host = new GameHost(new SceneFileSource(Folder, Registry, GameContent.Assets()));
        host.Preferences.SetInt("Loaded", 3);
        host.LoadScene(name);
        return host;
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Axle.slnx")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository root (Axle.slnx) is not above the test binaries");
    }
}
