namespace Axle.Host;

/// <summary>
/// Builds scenes from JSON scene files. A scene name is looked up as <c>NAME.json</c> in the scenes folder;
/// a file elsewhere is loaded only when it was named explicitly with <see cref="AddFile"/>. Includes must stay
/// inside the folder of the file the scene starts from.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly string scenesFolder;
    private readonly TypeRegistry registry;
    private readonly NamedAssets assets;
    private readonly Dictionary<string, string> explicitFiles = new(StringComparer.Ordinal);
    private readonly List<string> filesRead = [];

    public SceneFileSource(string scenesFolder, TypeRegistry registry, NamedAssets? assets = null)
    {
        this.scenesFolder = Path.GetFullPath(scenesFolder);
        this.registry = registry;
        this.assets = assets ?? NamedAssets.Standard();
    }

    /// <summary>Makes the scene file at <paramref name="path"/> loadable under <paramref name="name"/>, wherever it lies.</summary>
    public SceneFileSource AddFile(string name, string path)
    {
        explicitFiles[name] = Path.GetFullPath(path);
        return this;
    }

    /// <summary>Every file the loads so far have read, links resolved: the scene files and what they include.</summary>
    public IReadOnlyList<string> FilesRead => filesRead;

    /// <summary>The scene name under which <see cref="AddFile"/> makes a file loadable: its name without the extension.</summary>
    public static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    public void Populate(Scene scene)
    {
        string file;
        string root;
        if (explicitFiles.TryGetValue(scene.Name, out string? given))
        {
            file = given;
            root = Path.GetDirectoryName(given)!;
        }
        else
        {
            if (!IsPlainName(scene.Name))
            {
                throw new SceneLoadException($"'{scene.Name}' is not a scene name (a name is a file name in the scenes folder, without '.json')");
            }
            file = Path.Combine(scenesFolder, scene.Name + ".json");
            root = scenesFolder;
            if (RegularFile.KindOf(file) == FileKind.Missing)
            {
                throw new SceneLoadException($"unknown scene '{scene.Name}': there is no {Path.GetFileName(scenesFolder)}/{scene.Name}.json");
            }
        }
        // Each build keeps its own list: two scenes may be built at once (one ahead of its load, on a worker).
        var read = new List<string>();
        try
        {
            new SceneBuilder(scene, registry, assets, root, read).Build(file);
        }
        finally
        {
            lock (filesRead)
            {
                filesRead.AddRange(read);
            }
        }
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && !Path.IsPathRooted(name);
}
