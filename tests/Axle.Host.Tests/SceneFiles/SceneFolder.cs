using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

/// <summary>A temporary scenes folder: write files into it and load them through a host, as the game does.</summary>
public sealed class SceneFolder : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("axle-scenes-").FullName;

    public SceneFolder() => Directory.CreateDirectory(Path);

    /// <summary>The scenes folder itself, a folder below the temporary root, so "outside" exists to escape into.</summary>
    public string Path => System.IO.Path.Combine(root, "scenes");

    public string Outside => root;

    public SceneFolder Write(string relativePath, string json)
    {
        string file = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>The one sound clip files in this folder may name ("crash"): the host itself names none.</summary>
    public static SoundClip Clip { get; } = new("crash", new float[441], 44100);

    public SceneFileSource Source() => new(Path, TypeRegistry.WithHost(Axle.Host.Tests.SceneTypes.Catalog),
        NamedAssets.Standard().Add(static name => name == Clip.Name ? Clip : null));

    /// <summary>A host with <paramref name="scene"/> loaded from this folder.</summary>
    public GameHost Load(string scene = "main")
    {
        var host = new GameHost(Source());
        host.LoadScene(scene);
        return host;
    }

    /// <summary>The message of the load error <paramref name="scene"/> gives.</summary>
    public string LoadError(string scene = "main")
    {
        var host = new GameHost(Source());
        return Assert.Throws<SceneLoadException>(() => host.LoadScene(scene)).Message;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
