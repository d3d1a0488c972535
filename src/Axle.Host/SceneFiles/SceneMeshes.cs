/*
 * Turns the mesh descriptions of a scene's JSON into Mesh objects, within limits on points,
 * nesting and triangles. One instance serves a whole scene: Define fills the table of names and
 * has to run before a node uses one of them. Both it and the public Read go through the private
 * Read, which answers names and already built shapes from its tables and sends the rest to Build.
 * Build checks the keys and calls MeshShapes; a merge comes back to Read for each of its parts.
 * The triangle total grows only in the private Read, while Reserve just compares against it.
 */
using System.Text.Json;

namespace Axle.Host;

/// <summary>
/// The meshes a scene file builds from outlines, written in place of a primitive's name, and the ones it defines by
/// name under its top-level "meshes" for nodes to use:
/// <c>{"box": [w, h, d], "bevel": b}</c>, <c>{"extrude": [[a, b], …], "depth": d, "bevel": b, "axis": "x"}</c>,
/// <c>{"loft": [{"at": z, "outline": [[a, b], …]}, …], "axis": "z"}</c>, <c>{"revolve": [[radius, height], …],
/// "segments": 24, "axis": "y"}</c> and <c>{"merge": [{"mesh": …, "position": …, "rotation": …, "scale": …}, …]}</c>;
/// any of them may set "smooth", the crease angle in degrees. The same shape written twice is built once and shared,
/// so the renderer uploads it once.
/// </summary>
internal sealed class SceneMeshes
{
    /// <summary>
    /// Also the most sections a loft may have.
    /// </summary>
    private const int MaxPoints = 4096;
    private const int MaxSegments = 256;
    private const int MaxParts = 4096;
    /// <summary>
    /// A node's own shape is at depth 0 and each merge adds one, so shapes at depth 8 are accepted
    /// and at 9 refused. A name is accepted at 9, since it is looked up before the depth check.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>All the triangles a scene's built meshes may hold together (some twenty times what the town needs), and one shape.</summary>
    public const long MaxTriangles = 2_000_000;

    public const long MaxShapeTriangles = 500_000;

    private static readonly string[] Kinds = ["box", "extrude", "loft", "revolve", "merge"];

    private readonly ValueReader values;
    private readonly NamedAssets assets;
    /// <summary>
    /// The raw text decides whether a second definition is the same one; the place lets the error
    /// point at the first.
    /// </summary>
    private readonly Dictionary<string, (string Text, Mesh Mesh, ScenePlace Place)> named = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the shape's raw JSON text, so the same shape with other spacing, or 1.0 for 1, is
    /// built as a mesh of its own.
    /// </summary>
    private readonly Dictionary<string, Mesh> built = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts each built mesh once however many nodes use it. Written-out parts of a merge count
    /// besides the merged result: two different parts of 100 triangles add 100 each, and then the
    /// merge adds its own.
    /// </summary>
    private long triangles;

    public SceneMeshes(ValueReader values, NamedAssets assets)
    {
        this.values = values;
        this.assets = assets;
    }

    /// <summary>Reads a file's "meshes" object; a name defined again must be defined the same way.</summary>
    public void Define(JsonElement definitions, ScenePlace place)
    {
        if (definitions.ValueKind != JsonValueKind.Object)
        {
            throw place.Fault("expected an object of named meshes: {\"name\": {\"extrude\": …}}");
        }
        foreach (JsonProperty d in definitions.EnumerateObject())
        {
            ScenePlace at = place.Key(d.Name);
            // Keeping built-in names out means a name has one meaning, whichever table is searched
            // first.
            if (d.Name.Length == 0 || assets.Find(typeof(Mesh), d.Name) is not null)
            {
                throw at.Fault($"'{d.Name}' cannot name a mesh: it is empty or a built-in mesh's name");
            }
            string text = d.Value.GetRawText();
            // Reached whenever a file with "meshes" is included again: its text is identical, so
            // the first mesh stays. The comparison is of raw text, so even different spacing
            // counts as a different definition.
            if (named.TryGetValue(d.Name, out var earlier))
            {
                if (earlier.Text != text)
                {
                    throw at.Fault($"the mesh '{d.Name}' is already defined differently at {earlier.Place.File}: {earlier.Place.JsonPath}");
                }
                continue;
            }
            // The name is entered only after its shape is read, so a definition may use names
            // defined before it but not itself or later ones. The value may also be just a name,
            // which makes a second name for that mesh.
            named[d.Name] = (text, Read(d.Value, at, 0, d.Name), at);
        }
    }

    /// <summary>A node's "mesh": a name (defined in the scene or built in) or a shape written out.</summary>
    public Mesh Read(JsonElement json, ScenePlace place) => Read(json, place, 0, null);

    /// <summary>
    /// The name parameter becomes the mesh's name if it is built here; null means it takes the name
    /// of its kind. A shape found in built keeps the name it was first given.
    /// </summary>
    private Mesh Read(JsonElement json, ScenePlace place, int depth, string? name)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string key = json.GetString()!;
            if (named.TryGetValue(key, out var definition))
            {
                return definition.Mesh;
            }
            return assets.Find(typeof(Mesh), key) as Mesh
                ?? throw place.Fault($"there is no mesh named '{key}' (known: {string.Join(", ", PrimitiveMesh.Names.Concat(named.Keys))})");
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw place.Fault("a mesh is a name or a shape such as {\"box\": [1, 1, 1], \"bevel\": 0.05}");
        }
        if (depth > MaxDepth)
        {
            throw place.Fault($"meshes merged more than {MaxDepth} deep");
        }
        string text = json.GetRawText();
        // Reuse adds nothing to the triangle total.
        if (built.TryGetValue(text, out Mesh? same))
        {
            return same;
        }
        Mesh mesh = Build(json, place, depth, name);
        // Checks the finished mesh by its real count. Box and extrude have no estimate beforehand,
        // so for them this is the only check. The array holds three entries per triangle: 36
        // entries are 12 triangles.
        Reserve(mesh.Triangles.Length / 3, place);
        triangles += mesh.Triangles.Length / 3;
        built[text] = mesh;
        return mesh;
    }

    private Mesh Build(JsonElement json, ScenePlace place, int depth, string? name)
    {
        // Both no kind and two kinds are refused, as the kind decides which other keys are allowed
        // and what gets built.
        string[] kinds = [.. Kinds.Where(k => json.TryGetProperty(k, out _))];
        if (kinds.Length != 1)
        {
            throw place.Fault($"a shape has exactly one of {string.Join(", ", Kinds)}");
        }
        string kind = kinds[0];
        // Box and merge do not accept "smooth", so for them the value read below is just the
        // default and goes unused.
        string[] allowed = kind switch
        {
            "box" => ["box", "bevel"],
            "extrude" => ["extrude", "depth", "bevel", "axis", "smooth"],
            "loft" => ["loft", "axis", "smooth"],
            "revolve" => ["revolve", "segments", "axis", "smooth"],
            _ => ["merge"],
        };
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw place.Key(p.Name).Fault($"unknown key '{p.Name}' for a {kind}; known: {string.Join(", ", allowed)}");
            }
        }
        ValueReader.RejectRepeatedKeys(json, ignoreCase: false, place);
        name ??= kind;
        ScenePlace at = place.Key(kind);
        float smooth = Optional(json, "smooth", MeshShapes.DefaultCrease, place);
        // MeshShapes reports shapes it cannot build as ArgumentException, which knows nothing of
        // the file; the catch turns it into a fault at the kind's key.
        try
        {
            // Extrude and loft default to the Z axis, revolve to Y. The "depth" of an extrusion
            // has no default, so leaving it out is a fault. Loft, revolve and merge pass through
            // Reserve before any geometry is made.
            return kind switch
            {
                "box" => MeshShapes.BevelledBox(name, Positive(Get<Vec3>(json, kind, at), at), Optional(json, "bevel", 0f, place)),
                "extrude" => MeshShapes.Extrusion(name, Outline(json.GetProperty(kind), at),
                    Get<float>(json, "depth", place.Key("depth")), Optional(json, "bevel", 0f, place), Axis(json, ShapeAxis.Z, place), smooth),
                "loft" => MeshShapes.Loft(name, Reserved(Sections(json.GetProperty(kind), at), at), Axis(json, ShapeAxis.Z, place), smooth),
                "revolve" => Revolution(name, Outline(json.GetProperty(kind), at), Segments(json, place), Axis(json, ShapeAxis.Y, place), smooth, at),
                _ => MeshShapes.Merge(name, Reserved(Parts(json.GetProperty(kind), at, depth), at)),
            };
        }
        catch (ArgumentException e)
        {
            throw at.Fault(e.Message);
        }
    }

    /// <summary>
    /// Refuses a shape of more than <see cref="MaxShapeTriangles"/>, or one that would take the scene's built meshes past
    /// <see cref="MaxTriangles"/>, before it is built, so a small file cannot ask for gigabytes of geometry.
    /// </summary>
    private void Reserve(long more, ScenePlace place)
    {
        // Only checks and adds nothing: one shape may pass here twice, by estimate and by real
        // count, and would otherwise be counted double. Exactly the limit is still accepted.
        if (more > MaxShapeTriangles)
        {
            throw place.Fault($"this shape would have {more} triangles; one shape may have at most {MaxShapeTriangles}");
        }
        if (triangles + more > MaxTriangles)
        {
            throw place.Fault($"the scene's built meshes would hold more than {MaxTriangles} triangles");
        }
    }

    private List<LoftSection> Reserved(List<LoftSection> sections, ScenePlace place)
    {
        // Two triangles for each point of each section, taking the first outline's length for all:
        // 10 sections of 50 points give 1,000. The first section exists because Sections demands
        // at least two.
        Reserve(2L * sections.Count * sections[0].Outline.Length, place);
        return sections;
    }

    private List<MeshPart> Reserved(List<MeshPart> parts, ScenePlace place)
    {
        // A mesh used by two parts counts twice, since the merge copies its triangles for each.
        Reserve(parts.Sum(p => (long)p.Mesh.Triangles.Length / 3), place);
        return parts;
    }

    private Mesh Revolution(string name, Vec2[] profile, int segments, ShapeAxis axis, float smooth, ScenePlace place)
    {
        // 24 segments and 10 profile points give 480. The largest values allowed separately, 256
        // and 4,096, would give 2,097,152 and are refused together.
        Reserve(2L * segments * profile.Length, place);
        return MeshShapes.Revolution(name, profile, segments, axis, smooth);
    }

    private Vec2[] Outline(JsonElement json, ScenePlace place)
    {
        // The length is checked before the points are converted, so an overlong array is refused
        // without reading it.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is < 2 or > MaxPoints)
        {
            throw place.Fault($"an outline is an array of 2 to {MaxPoints} points [a, b]");
        }
        return (Vec2[])values.Read(json, typeof(Vec2[]), null, place)!;
    }

    private List<LoftSection> Sections(JsonElement json, ScenePlace place)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is < 2 or > MaxPoints)
        {
            throw place.Fault("a loft is an array of at least two sections {\"at\": z, \"outline\": [[a, b], …]}");
        }
        var sections = new List<LoftSection>();
        int i = 0;
        foreach (JsonElement s in json.EnumerateArray())
        {
            ScenePlace at = place.Index(i++);
            // With both keys present, a count of two leaves no room for an unknown or repeated
            // key.
            if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("at", out _) || !s.TryGetProperty("outline", out JsonElement outline) || s.EnumerateObject().Count() != 2)
            {
                throw at.Fault("a loft section is {\"at\": z, \"outline\": [[a, b], …]}");
            }
            sections.Add(new LoftSection(Get<float>(s, "at", at.Key("at")), Outline(outline, at.Key("outline"))));
        }
        return sections;
    }

    private List<MeshPart> Parts(JsonElement json, ScenePlace place, int depth)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is < 1 or > MaxParts)
        {
            throw place.Fault($"a merge is an array of 1 to {MaxParts} parts {{\"mesh\": …, \"position\": …, \"rotation\": …, \"scale\": …}}");
        }
        var parts = new List<MeshPart>();
        int i = 0;
        foreach (JsonElement p in json.EnumerateArray())
        {
            ScenePlace at = place.Index(i++);
            if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("mesh", out JsonElement mesh))
            {
                throw at.Fault("a merged part is {\"mesh\": …} with an optional position, rotation and scale");
            }
            foreach (JsonProperty key in p.EnumerateObject())
            {
                if (key.Name is not ("mesh" or "position" or "rotation" or "scale"))
                {
                    throw at.Key(key.Name).Fault($"unknown key '{key.Name}'; known: mesh, position, rotation, scale");
                }
            }
            // The depth + 1 is what bounds nested merges. Without position, rotation or scale, a
            // part keeps the shape's own place, direction and size.
            parts.Add(new MeshPart(
                Read(mesh, at.Key("mesh"), depth + 1, null),
                p.TryGetProperty("position", out JsonElement position) ? Get<Vec3>(p, "position", at.Key("position")) : Vec3.Zero,
                p.TryGetProperty("rotation", out _) ? Get<Quat>(p, "rotation", at.Key("rotation")) : Quat.Identity,
                p.TryGetProperty("scale", out _) ? Get<Vec3>(p, "scale", at.Key("scale")) : Vec3.One));
        }
        return parts;
    }

    /// <summary>
    /// A missing key and a value that does not yield a T give the same fault, at the place the
    /// caller passes.
    /// </summary>
    private T Get<T>(JsonElement json, string key, ScenePlace place) =>
        json.TryGetProperty(key, out JsonElement value) && values.Read(value, typeof(T), null, place) is T t
            ? t
            : throw place.Fault($"expected {ValueReader.Describe(typeof(T))}");

    /// <summary>
    /// The fallback stands in only for a missing key; a key with a bad value is still a fault.
    /// </summary>
    private float Optional(JsonElement json, string key, float fallback, ScenePlace place) =>
        json.TryGetProperty(key, out _) ? Get<float>(json, key, place.Key(key)) : fallback;

    private int Segments(JsonElement json, ScenePlace place)
    {
        int segments = json.TryGetProperty("segments", out _) ? Get<int>(json, "segments", place.Key("segments")) : 24;
        // Checks the default as well as a given value; both ends of the range are accepted.
        return segments is >= 3 and <= MaxSegments ? segments : throw place.Key("segments").Fault($"segments run from 3 to {MaxSegments}");
    }

    private ShapeAxis Axis(JsonElement json, ShapeAxis fallback, ScenePlace place) =>
        json.TryGetProperty("axis", out _) ? Get<ShapeAxis>(json, "axis", place.Key("axis")) : fallback;

    /// <summary>
    /// Written as "greater than zero" on each axis, so a NaN, for which every comparison is false,
    /// is refused along with zero and negative sizes.
    /// </summary>
    private static Vec3 Positive(Vec3 size, ScenePlace place) =>
        size.X > 0f && size.Y > 0f && size.Z > 0f ? size : throw place.Fault("a box needs a positive size on every axis");
}
