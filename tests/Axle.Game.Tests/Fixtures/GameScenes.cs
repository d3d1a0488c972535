using Axle.Host;

namespace Axle.Game.Tests.Fixtures;

/// <summary>The game's own scene files in the source tree, loaded as the game loads them.</summary>
internal static class GameScenes
{
    public static string Folder { get; } = FindFolder();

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

    private static string FindFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Axle.slnx")))
            {
                return Path.Combine(d.FullName, "src", "Axle.Desktop", "scenes");
            }
        }
        throw new DirectoryNotFoundException("the repository root (Axle.slnx) is not above the test binaries");
    }
}
