using System.Globalization;

namespace Axle.Host;

/// <summary>
/// A place in a scene file, as error messages name it: the file and a JSON path such as <c>$.nodes[2].components[0].mass</c>.
/// A fault quotes what the file says, which may be megabytes long; its message keeps the start and the end of it.
/// </summary>
public readonly record struct ScenePlace(string File, string JsonPath)
{
    /// <summary>The longest fault message; a longer one loses its middle.</summary>
    public const int MaxMessage = 2000;

    public static ScenePlace Root(string file) => new(file, "$");

    public ScenePlace Key(string key) => this with { JsonPath = JsonPath + "." + key };

    public ScenePlace Index(int index) => this with { JsonPath = JsonPath + "[" + index.ToString(CultureInfo.InvariantCulture) + "]" };

    /// <summary>The load error for a fault found here.</summary>
    public SceneLoadException Fault(string fault) => new(Clip($"{File}: {JsonPath}: {fault}"));

    public SceneLoadException Fault(string fault, Exception inner) => new(Clip($"{File}: {JsonPath}: {fault}"), inner);

    /// <summary><paramref name="message"/>, or its first and last parts with what lies between them left out.</summary>
    public static string Clip(string message)
    {
        if (message.Length <= MaxMessage)
        {
            return message;
        }
        int half = (MaxMessage - 40) / 2;
        string omitted = $" … ({message.Length - 2 * half} characters left out) … ";
        return string.Concat(message.AsSpan(0, half), omitted, message.AsSpan(message.Length - half));
    }
}
