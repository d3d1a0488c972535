using System.Globalization;

namespace Axle.Host;

/// <summary>A place in a scene file, as error messages name it: the file and a JSON path such as <c>$.nodes[2].components[0].mass</c>.</summary>
public readonly record struct ScenePlace(string File, string JsonPath)
{
    public static ScenePlace Root(string file) => new(file, "$");

    public ScenePlace Key(string key) => this with { JsonPath = JsonPath + "." + key };

    public ScenePlace Index(int index) => this with { JsonPath = JsonPath + "[" + index.ToString(CultureInfo.InvariantCulture) + "]" };

    /// <summary>The load error for a fault found here.</summary>
    public SceneLoadException Fault(string fault) => new($"{File}: {JsonPath}: {fault}");

    public SceneLoadException Fault(string fault, Exception inner) => new($"{File}: {JsonPath}: {fault}", inner);
}
