/*
 * Fills objects from parsed JSON, one member at a time, by the type each member declares.
 * SetMember looks the member up, hands its present value to Read, and stores what Read returns.
 * Read picks one branch by type and JSON kind; arrays and data objects call back into Read for
 * their items, constructor arguments and members, so nesting in the file becomes recursion here.
 * References and named assets are the leaves that come from outside, through the resolver and the
 * asset table. A ScenePlace grows by a key or an index at each step down, so a fault names the
 * exact spot that caused it.
 */
using System.Globalization;
using System.Text.Json;

namespace Axle.Host;

/// <summary>
/// Turns a JSON value into a value of a member's type: numbers, booleans, strings, enum names, vectors,
/// rotations, colours, rectangles, arrays and lists, named assets, references to nodes, transforms and
/// components, and plain data objects, recursively (with a "type" discriminator for abstract items).
/// </summary>
internal sealed class ValueReader
{
    /// <summary>The key naming the type of a component or of an abstract data item.</summary>
    internal const string TypeKey = "type";

    /// <summary>
    /// Read uses this set to choose the exact whole-number path, and Describe uses it to word
    /// faults. A type missing from it, such as char or decimal, is not read as a number.
    /// </summary>
    private static readonly HashSet<Type> WholeNumbers =
        [typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong)];

    private readonly TypeRegistry registry;
    private readonly NamedAssets assets;
    /// <summary>
    /// Called with the path text, the wanted type with any Nullable removed, and the place to
    /// blame. Its result is returned by Read without a check, so it must fit that type.
    /// </summary>
    private readonly Func<string, Type, ScenePlace, object?> resolveReference;

    public ValueReader(TypeRegistry registry, NamedAssets assets, Func<string, Type, ScenePlace, object?> resolveReference)
    {
        this.registry = registry;
        this.assets = assets;
        this.resolveReference = resolveReference;
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; <paramref name="current"/> is the value it replaces, whose parts stand where the JSON is silent.</summary>
    public object? Read(JsonElement json, Type type, object? current, ScenePlace place)
    {
        // The nullable wrapper is looked at before it is removed, because it decides whether null
        // is allowed: null gives null for an int? but is a fault for an int. Classes accept null
        // too, and so does a member declared as object, since this test comes before the refusal
        // of that type.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType && underlying is null ? throw place.Fault($"null is not {Describe(type)}") : null;
        }
        type = underlying ?? type;
        if (type == typeof(object))
        {
            // With no kind declared, a "type" name could build any public type of the game: such members are set
            // from code or by actions, never from a file.
            throw place.Fault("this member holds a value of any kind, which a scene file cannot give (code or actions set it)");
        }
        // References are tested before data objects, so a component or node in the file is found
        // by its path and never built anew from a JSON object.
        if (IsReference(type))
        {
            return resolveReference(Text(json, type, place), type, place);
        }
        // An asset type is read by name alone. Any other JSON kind fails in Text, even an object
        // that could otherwise have described the type.
        if (assets.Knows(type))
        {
            string name = Text(json, type, place);
            return assets.Find(type, name) ?? throw place.Fault($"there is no {type.Name} named '{name}'");
        }
        if (type == typeof(string))
        {
            return Text(json, type, place);
        }
        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Mismatch(json, type, place);
        }
        if (type.IsEnum)
        {
            return EnumValue(Text(json, type, place), type, place);
        }
        if (type == typeof(float) || type == typeof(double) || WholeNumbers.Contains(type))
        {
            return Number(json, type, place);
        }
        if (CollectionItemType(type) is { } item)
        {
            return Collection(json, type, item, place);
        }
        // A non-empty hint is what marks a type as having an array form. A new maths type
        // therefore needs an entry in ArrayHint as well as a case in MathValue: without the hint
        // this branch is skipped, and without the case every array ends in the fault there.
        if (json.ValueKind == JsonValueKind.Array && ArrayHint(type).Length > 0)
        {
            return MathValue(json, type, place);
        }
        if (type == typeof(Color) && json.ValueKind == JsonValueKind.String)
        {
            return HexColor(json.GetString()!, place);
        }
        // This is the one branch that uses the current value. The maths types also come through
        // here when written as an object, such as a Quat with x, y, z and w.
        if (json.ValueKind == JsonValueKind.Object)
        {
            return DataObject(json, type, current, place);
        }
        // Last resort for a bare value. The constructor's parameter is a primitive or a string, so
        // the nested Read goes no deeper, and a wrong kind is reported against the parameter: a
        // number given where the constructor takes text yields "expected a string".
        if (ScalarConstructor(type) is { } ctor)
        {
            return Invoke(ctor, [Read(json, ctor.Parameters[0].Type, null, place)], type, place);
        }
        throw Mismatch(json, type, place);
    }

    /// <summary>
    /// The constructor taking one number, string or boolean, through which a bare value stands for a data object:
    /// <c>"Volume"</c> for <c>new StringVariable("Volume")</c>.
    /// </summary>
    private SceneConstructor? ScalarConstructor(Type type)
    {
        // Structs are left out, so a bare value never stands for one; IsAbstract also covers
        // interfaces.
        if (registry.Describe(type) is not { } described || type.IsAbstract || type.IsValueType)
        {
            return null;
        }
        foreach (SceneConstructor ctor in described.Constructors)
        {
            // The first one-parameter constructor that fits is taken in listed order, without
            // regard to the kind of JSON value at hand.
            IReadOnlyList<SceneParameter> p = ctor.Parameters;
            if (p.Count == 1 && (p[0].Type.IsPrimitive || p[0].Type == typeof(string)))
            {
                return ctor;
            }
        }
        return null;
    }

    public static bool IsReference(Type type) =>
        type == typeof(SceneNode) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static string Text(JsonElement json, Type type, ScenePlace place) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Mismatch(json, type, place);

    private static object EnumValue(string name, Type type, ScenePlace place)
    {
        string[] names = Enum.GetNames(type);
        // An exact match goes first, so two names that differ only in case can both be reached.
        // Only whole declared names match: text such as "3" or "A, B", which Enum.Parse would
        // accept by itself, is refused.
        string? match = Array.Find(names, n => n == name) ?? Array.Find(names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        return match is not null
            ? Enum.Parse(type, match)
            : throw place.Fault($"'{name}' is not a {type.Name}; known: {string.Join(", ", names)}");
    }

    private static object Number(JsonElement json, Type type, ScenePlace place)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(json, type, place);
        }
        if (type == typeof(float))
        {
            return Single(json, place);
        }
        if (type == typeof(double))
        {
            // A number such as 1e999 is a fault whether the parse fails or gives infinity.
            return json.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw place.Fault($"{json.GetRawText()} is out of range");
        }
        // Decimal holds every long and ulong exactly, where a double would round 9007199254740993.
        // Comparing with the truncated value lets 3.0 through as 3 and refuses 2.5.
        if (!json.TryGetDecimal(out decimal value) || decimal.Truncate(value) != value)
        {
            throw place.Fault($"{json.GetRawText()} is not a whole number");
        }
        try
        {
            // ChangeType would round a fraction instead of refusing it, so the whole-number test
            // must come first. What is left to fail here is range: 300 for a byte or -1 for a uint
            // overflows and becomes a fault.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw place.Fault($"{json.GetRawText()} is out of range for {Describe(type)}");
        }
    }

    private static float Single(JsonElement json, ScenePlace place)
    {
        // Floats calls this directly for array elements, so the kind is checked here as well as in
        // Number; TryGetSingle throws on a value that is not a number, and that error would carry
        // no place.
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(json, typeof(float), place);
        }
        return json.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw place.Fault($"{json.GetRawText()} is out of range for a number");
    }

    private static Type? CollectionItemType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        if (!type.IsGenericType)
        {
            return null;
        }
        Type definition = type.GetGenericTypeDefinition();
        // The generic definition must be one of these exactly. A class derived from List, or a
        // dictionary, gives null and goes on to be treated as a data object.
        return definition == typeof(List<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IList<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(ICollection<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private object Collection(JsonElement json, Type type, Type item, ScenePlace place)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(json, type, place);
        }
        // Knowing the item type is not enough: the registry must also hold a shape that can build
        // this very collection type.
        CollectionShape shape = registry.Collection(type) ?? throw place.Fault($"{Describe(type)} cannot be read from a file");
        var items = new object?[json.GetArrayLength()];
        int i = 0;
        foreach (JsonElement element in json.EnumerateArray())
        {
            // Items are read with no current value, so an array in the file replaces the whole
            // collection and never overlays the old items one by one.
            items[i] = Read(element, item, null, place.Index(i));
            i++;
        }
        return shape.Build(items);
    }

    private static object MathValue(JsonElement json, Type type, ScenePlace place)
    {
        // All elements are read before the count is judged, so a bad element is reported at its
        // own index ahead of a wrong length.
        float[] n = Floats(json, place);
        if (type == typeof(Vec2) && n.Length == 2)
        {
            return new Vec2(n[0], n[1]);
        }
        if (type == typeof(Vec3) && n.Length == 3)
        {
            return new Vec3(n[0], n[1], n[2]);
        }
        // Three numbers are Euler angles. Four numbers match no case for a Quat and fall to the
        // fault, whose hint shows the object form for raw components.
        if (type == typeof(Quat) && n.Length == 3)
        {
            return Quat.Euler(n[0], n[1], n[2]);
        }
        if (type == typeof(Color) && n.Length is 3 or 4)
        {
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        if (type == typeof(Rect) && n.Length == 4)
        {
            return new Rect(n[0], n[1], n[2], n[3]);
        }
        throw place.Fault($"an array of {n.Length} numbers is not {Describe(type)}{ArrayHint(type)}");
    }

    /// <summary>
    /// Serves two ends: the text closes a fault message, and its being empty tells Read that the
    /// type has no array form.
    /// </summary>
    private static string ArrayHint(Type type) =>
        type == typeof(Vec2) ? " (write [x, y])"
        : type == typeof(Vec3) ? " (write [x, y, z])"
        : type == typeof(Quat) ? " (write Euler degrees [x, y, z] or {\"x\":…, \"y\":…, \"z\":…, \"w\":…})"
        : type == typeof(Color) ? " (write [r, g, b], [r, g, b, a] or \"#rrggbb\")"
        : type == typeof(Rect) ? " (write [x, y, width, height])"
        : "";

    private static float[] Floats(JsonElement json, ScenePlace place)
    {
        var values = new float[json.GetArrayLength()];
        int i = 0;
        foreach (JsonElement element in json.EnumerateArray())
        {
            values[i] = Single(element, place.Index(i));
            i++;
        }
        return values;
    }

    private static Color HexColor(string text, ScenePlace place)
    {
        // The length test makes the digits six or eight, which fit a uint, and AllowHexSpecifier
        // admits no sign or spaces. Once this holds, the byte parses below cannot fail.
        bool valid = text.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _);
        if (!valid)
        {
            throw place.Fault($"'{text}' is not a colour (write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])");
        }
        // Channel i starts at character 1 + 2i. For "#ff8000" the pairs ff, 80 and 00 give 1,
        // 128/255 (about 0.502) and 0, and alpha is 1 because the length is 7.
        float Channel(int i) => byte.Parse(text.AsSpan(1 + i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), text.Length == 9 ? Channel(3) : 1f);
    }

    private object DataObject(JsonElement json, Type declared, object? current, ScenePlace place)
    {
        Type type = ChosenType(json, declared, place);
        if (registry.Describe(type) is not { } described || type.IsAbstract || type.IsInterface)
        {
            throw place.Fault($"cannot build {Describe(type)} from an object");
        }
        // Must run before Construct: Property stops at the first key that matches, and the set of
        // used keys ignores case, so a second spelling would otherwise be skipped without a word.
        RejectRepeatedKeys(json, SettableMember.IgnoresCase(type), place);
        // Holds the keys the loop below must not set as members: the discriminator from the start,
        // then each key Construct spends on an argument.
        var done = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { TypeKey };
        // A struct overlays the value it replaces (a copy); a class is built anew, so an object the component
        // shares with others is never changed through it.
        object target = type.IsValueType && current is not null && current.GetType() == type
            ? current
            : Construct(json, described, done, place);
        // Keys are applied in file order, after construction. The target stays typed as object, so
        // a struct remains in one box from call to call and that box is returned.
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (done.Contains(p.Name))
            {
                continue;
            }
            SetMember(target, p.Name, p.Value, place.Key(p.Name));
        }
        return target;
    }

    private Type ChosenType(JsonElement json, Type declared, ScenePlace place)
    {
        if (!json.TryGetProperty(TypeKey, out JsonElement name))
        {
            return declared;
        }
        if (name.ValueKind != JsonValueKind.String)
        {
            throw place.Key(TypeKey).Fault("a type name must be a string");
        }
        try
        {
            // The declared type is passed as the base, so the discriminator can only narrow the
            // choice to a concrete type that fits the member.
            return registry.Find(name.GetString()!, declared, concrete: true);
        }
        catch (TypeLookupException e)
        {
            throw place.Key(TypeKey).Fault($"{e.Message} (here {Describe(declared)} is needed)");
        }
    }

    /// <summary>
    /// Refuses an object that names a key twice, which would otherwise lose the first value silently; where members
    /// match ignoring case (all but behaviours), "mass" and "Mass" count as the same key.
    /// </summary>
    public static void RejectRepeatedKeys(JsonElement json, bool ignoreCase, ScenePlace place)
    {
        var seen = new HashSet<string>(ignoreCase ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            // The fault is placed at the later spelling: "mass" followed by "Mass" is reported at
            // Mass.
            if (!seen.Add(p.Name))
            {
                throw place.Key(p.Name).Fault($"'{p.Name}' is given twice in this object");
            }
        }
    }

    /// <summary>Sets one member of <paramref name="target"/> from the file; the rules for finding it are <see cref="SettableMember"/>'s.</summary>
    public void SetMember(object target, string name, JsonElement json, ScenePlace place)
    {
        Type type = target.GetType();
        SceneType described = registry.Describe(type) ?? throw place.Fault($"a {type.Name} cannot be filled from a file");
        // Find gives null for an unknown name and also for one that matches several members once
        // case is ignored; both end in this fault with the list of names.
        TypeMember member = SettableMember.Find(described, name, out IReadOnlyList<TypeMember> known)
            ?? throw place.Fault($"{type.Name} has no field '{name}'{KnownNames(known)}");
        // Read stays outside the try below, so a fault from deeper in the value keeps its own,
        // more exact place instead of being wrapped as a rejection by this member.
        object? value = Read(json, member.Type, SettableMember.Current(member, target), place);
        try
        {
            member.Set(target, value);
        }
        catch (Exception e)
        {
            throw place.Fault($"{type.Name}.{member.Name} rejects this value: {e.Message}", e);
        }
    }

    private static string KnownNames(IReadOnlyList<TypeMember> known)
    {
        if (known.Count == 0)
        {
            return "";
        }
        var names = new string[known.Count];
        for (int i = 0; i < known.Count; i++)
        {
            names[i] = known[i].Name;
        }
        return "; known: " + string.Join(", ", names);
    }

    /// <summary>
    /// A new instance: through the parameterless constructor, or through the public constructor whose parameters
    /// the object names best (every parameter without a default must be present), or for a struct that none fits,
    /// its zero value. Keys used go into <paramref name="done"/>.
    /// </summary>
    private object Construct(JsonElement json, SceneType type, HashSet<string> done, ScenePlace place)
    {
        // A parameterless constructor wins over all others. No key is marked as used, so each one
        // but the discriminator is then set as a member.
        if (type.Create is { } create)
        {
            return create();
        }
        SceneConstructor? best = null;
        int bestCount = -1;
        foreach (SceneConstructor ctor in type.Constructors)
        {
            IReadOnlyList<SceneParameter> parameters = ctor.Parameters;
            // Parameters filled by defaults count too. With constructors (x) and (x, y = 0), the
            // object {"x": 1} fits both and the longer is chosen; on a tie the earlier one stays.
            // Starting the count at -1 lets a constructor without parameters qualify.
            if (parameters.All(p => p.HasDefault || Property(json, p.Name) is not null) && parameters.Count > bestCount)
            {
                best = ctor;
                bestCount = parameters.Count;
            }
        }
        if (best is null)
        {
            return type.Zero is { } zero ? zero() : throw place.Fault($"a {type.Name} needs {ConstructorHint(type)}");
        }
        IReadOnlyList<SceneParameter> chosen = best.Parameters;
        var arguments = new object?[chosen.Count];
        for (int i = 0; i < chosen.Count; i++)
        {
            if (Property(json, chosen[i].Name) is { } p)
            {
                // The key is recorded as the file spells it, which may differ in case from the
                // parameter. A key with a null value counts as present, so Read decides whether
                // null is allowed and the default is not used.
                arguments[i] = Read(p.Value, chosen[i].Type, null, place.Key(p.Name));
                done.Add(p.Name);
            }
            else
            {
                arguments[i] = chosen[i].Default;
            }
        }
        return Invoke(best, arguments, type.Type, place);
    }

    private static object Invoke(SceneConstructor ctor, object?[] arguments, Type type, ScenePlace place)
    {
        try
        {
            // Errors thrown by the constructor become faults at this place with the cause kept
            // inside. A SceneLoadException passes through untouched, so its message does not gain
            // a second file and path.
            return ctor.Invoke(arguments);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            throw place.Fault($"not a valid {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Ignores case so that a key such as "Min" can fill a parameter named min. JsonProperty is a
    /// struct, hence the nullable result to say that nothing matched.
    /// </summary>
    private static JsonProperty? Property(JsonElement json, string name)
    {
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }
        return null;
    }

    private static string ConstructorHint(SceneType type)
    {
        var forms = new List<string>();
        foreach (SceneConstructor ctor in type.Constructors)
        {
            forms.Add("{" + string.Join(", ", ctor.Parameters.Select(static p => "\"" + p.Name + "\"")) + "}");
        }
        return forms.Count == 0 ? "no public constructor" : "one of " + string.Join(" or ", forms);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional expression and the compiler sees that the path ends.
    /// </summary>
    private static SceneLoadException Mismatch(JsonElement json, Type type, ScenePlace place) =>
        place.Fault($"expected {Describe(type)}, found {Describe(json)}");

    /// <summary>
    /// Words the expected type for faults, calling itself for items, so a List of strings reads "an
    /// array of a string". Data types, assets and maths types fall to the last line and are given
    /// by their bare type name.
    /// </summary>
    public static string Describe(Type type) =>
        type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "a boolean (true or false)"
        : type == typeof(string) ? "a string"
        : type.IsEnum ? $"a {type.Name} name"
        : WholeNumbers.Contains(type) ? "a whole number"
        : IsReference(type) ? $"a reference to a {type.Name} (a path such as \"Car/Wheels/FrontLeft\" or \"Car#Body\")"
        : CollectionItemType(type) is { } item ? $"an array of {Describe(item)}"
        : $"a {type.Name}";

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{json.GetRawText()}",
        _ => "null",
    };
}
