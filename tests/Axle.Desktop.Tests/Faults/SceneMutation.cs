using System.Text.Json;
using System.Text.Json.Nodes;

namespace Axle.Desktop.Tests.Faults;

/// <summary>
/// One deliberate fault put into a copy of the town's scene files: a required key deleted, a value of the wrong
/// kind, a reference or include sent nowhere, an unknown key, or the file cut short. Every kind is a fault the
/// loader must report whatever place it hits, so each mutated copy must fail to load.
/// </summary>
public sealed record SceneMutation(string File, string Kind, int Seed)
{
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public const string DeleteRequired = "delete a required key";
    public const string WrongType = "value of the wrong kind";
    public const string BreakReference = "reference sent nowhere";
    public const string UnknownKey = "unknown key";
    public const string Truncate = "file cut short";

    public static readonly string[] Kinds = [DeleteRequired, WrongType, BreakReference, UnknownKey, Truncate];

    /// <summary><paramref name="file"/> and every file it includes, directly or not, as paths relative to <paramref name="folder"/>.</summary>
    public static List<string> WithIncludes(string folder, string file)
    {
        var found = new List<string> { file };
        for (int i = 0; i < found.Count; i++)
        {
            string dir = Path.GetDirectoryName(found[i])!;
            foreach (string include in Includes(JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(folder, found[i])), documentOptions: Lenient)))
            {
                string relative = Path.GetRelativePath(folder, Path.GetFullPath(Path.Combine(folder, dir, include)));
                if (!found.Contains(relative))
                {
                    found.Add(relative);
                }
            }
        }
        return found;
    }

    private static IEnumerable<string> Includes(JsonNode? node) => node switch
    {
        JsonArray array => array.SelectMany(Includes),
        JsonObject obj => obj.SelectMany(p => p.Key == "include" && p.Value is JsonValue v ? [v.GetValue<string>()] : Includes(p.Value)),
        _ => [],
    };

    /// <summary>Whether <paramref name="original"/> has a place for this kind of fault.</summary>
    public bool CanApply(string original)
    {
        if (Kind == Truncate)
        {
            return true;
        }
        var candidates = new List<(JsonObject, string)>();
        Collect(JsonNode.Parse(original, documentOptions: Lenient), candidates);
        return candidates.Count > 0;
    }

    /// <summary>The mutated text of <paramref name="original"/>; <paramref name="place"/> says what changed.</summary>
    public string Apply(string original, out string place)
    {
        var random = new Random(Seed);
        if (Kind == Truncate)
        {
            int end = original.LastIndexOf('}');
            int cut = random.Next(1, end);
            place = $"cut at character {cut} of {original.Length}";
            return original[..cut];
        }
        JsonNode root = JsonNode.Parse(original, documentOptions: Lenient)!;
        var candidates = new List<(JsonObject Owner, string Key)>();
        Collect(root, candidates);
        (JsonObject owner, string key) = candidates[random.Next(candidates.Count)];
        place = owner[key]?.GetPath() ?? $"{owner.GetPath()}.{key}";
        switch (Kind)
        {
            case DeleteRequired:
                owner.Remove(key);
                break;
            case WrongType:
                owner[key] = WrongKindFor(owner[key]!);
                break;
            case BreakReference:
                owner[key] = "Nowhere/" + owner[key]!.GetValue<string>();
                break;
            default:
                JsonNode? value = owner[key];
                owner.Remove(key);
                owner[key + "Typo"] = value;
                break;
        }
        return root.ToJsonString();
    }

    private void Collect(JsonNode? node, List<(JsonObject, string)> into)
    {
        if (node is JsonArray array)
        {
            foreach (JsonNode? item in array)
            {
                Collect(item, into);
            }
            return;
        }
        if (node is not JsonObject obj)
        {
            return;
        }
        foreach ((string key, JsonNode? value) in obj)
        {
            if (Fits(obj, key, value))
            {
                into.Add((obj, key));
            }
            Collect(value, into);
        }
    }

    private bool Fits(JsonObject owner, string key, JsonNode? value) => Kind switch
    {
        DeleteRequired => key == "include" || (key == "name" && IsIn(owner, "nodes", "children")) || (key == "type" && IsIn(owner, "components")),
        WrongType => value is not null,
        BreakReference => value is JsonValue v && v.TryGetValue(out string? text) && IsReference(key, text),
        UnknownKey => IsIn(owner, "nodes", "children", "components"),
        _ => false,
    };

    /// <summary>Whether <paramref name="obj"/> is an item of a list held under one of <paramref name="lists"/>: a node, a component.</summary>
    private static bool IsIn(JsonObject obj, params string[] lists) =>
        obj.Parent is JsonArray { Parent: JsonObject } list && lists.Contains(list.GetPropertyName());

    /// <summary>A path to a node or component, or an include: text with a slash, or a component after a node name (colours start with '#').</summary>
    private static bool IsReference(string key, string text) =>
        key != "caption" && text.Length > 0 && text[0] != '#' && (text.Contains('/') || text.Contains('#'));

    /// <summary>A value no field of the original's kind accepts: text for a number or switch, a number for text, lists and objects swapped.</summary>
    private static JsonNode WrongKindFor(JsonNode value) => value.GetValueKind() switch
    {
        JsonValueKind.String => new JsonObject { ["bogus"] = 1 },
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => JsonValue.Create("bogus"),
        JsonValueKind.Array => JsonValue.Create(true),
        _ => JsonValue.Create(false),
    };
}
