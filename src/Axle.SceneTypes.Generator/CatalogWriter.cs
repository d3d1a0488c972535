/*
 * Turns Roslyn symbols into C# source text for a table of types, their constructors and their
 * members, so that scene code can create and fill objects through generated lambdas. Types does
 * the main work: for each type it writes one entry plus two methods, numbered alike, holding its
 * constructors and members. While doing so it records, in two shared dictionaries and a text
 * buffer, the collection types it met and the accessor methods its lambdas call. Collections and
 * Accessors only print that record, so they must be called after Types, on the same instance.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Axle.SceneTypes.Generator;

/// <summary>The C# text of one assembly's catalog: type descriptors, collection builders and the accessors of non-public fields.</summary>
internal sealed class CatalogWriter
{
    private const string Host = "global::Axle.Host.";
    private const string CompilerServices = "global::System.Runtime.CompilerServices.";

    /// <summary>
    /// Spells types with "global::", so the emitted text does not depend on using directives or on
    /// clashing names at the place where it lands.
    /// </summary>
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>
    /// Interfaces that a T[] already implements, so an array can stand as their value without a
    /// copy. The entries are compared with the display text of the open generic definition, hence
    /// the literal "&lt;T&gt;".
    /// </summary>
    private static readonly HashSet<string> ArrayLikeInterfaces =
    [
        "System.Collections.Generic.IReadOnlyList<T>", "System.Collections.Generic.IList<T>", "System.Collections.Generic.IEnumerable<T>",
        "System.Collections.Generic.IReadOnlyCollection<T>", "System.Collections.Generic.ICollection<T>",
    ];

    /// <summary>
    /// Decides which types the emitted code may name: accessibility is judged from inside this
    /// compilation's assembly.
    /// </summary>
    private readonly Compilation compilation;
    /// <summary>
    /// Fully qualified collection type to the expression that builds its shape; the key keeps a
    /// type used by many members from being emitted twice.
    /// </summary>
    private readonly Dictionary<string, string> collections = new(StringComparer.Ordinal);
    /// <summary>
    /// "Declaring type.member" to the name of its emitted accessor. Field and init-setter accessors
    /// share this dictionary, and its count numbers them both, so names never repeat: Field0,
    /// Setter1, Field2.
    /// </summary>
    private readonly Dictionary<string, string> accessors = new(StringComparer.Ordinal);
    private readonly StringBuilder accessorText = new();

    public CatalogWriter(Compilation compilation) => this.compilation = compilation;

    /// <summary>"Namespace.Outer+Inner", as the runtime spells a type's full name.</summary>
    public static string MetadataFullName(INamedTypeSymbol type)
    {
        // MetadataName keeps the arity mark of a generic type, so Inner inside Outer<T> in
        // namespace N becomes "N.Outer`1+Inner".
        string name = type.MetadataName;
        for (INamedTypeSymbol? outer = type.ContainingType; outer is not null; outer = outer.ContainingType)
        {
            name = outer.MetadataName + "+" + name;
        }
        string ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString() + ".";
        return ns + name;
    }

    /// <summary>
    /// Also fills the collection and accessor records as it goes, through Constructors and Members.
    /// </summary>
    public string Types(List<INamedTypeSymbol> types)
    {
        var list = new StringBuilder();
        var details = new StringBuilder();
        list.AppendLine("    private static global::Axle.Host.SceneType[] Types() =>");
        list.AppendLine("    [");
        for (int i = 0; i < types.Count; i++)
        {
            INamedTypeSymbol type = types[i];
            string t = type.ToDisplayString(TypeFormat);
            // The index ties the entry to the methods Constructors0, Members0 and so on that are
            // written below the list. The default-value factory is given to structs only; an enum
            // is a value type too but gets null.
            list.Append("        new(typeof(").Append(t).Append("), ").Append(Literal(MetadataFullName(type))).Append(", ")
                .Append(Create(type, t)).Append(", ")
                .Append(type.IsValueType && type.TypeKind == TypeKind.Struct ? $"static () => default({t})" : "null").Append(", ")
                .Append("Constructors").Append(i).Append(", Members").Append(i).AppendLine("),");
            details.Append("    private static global::Axle.Host.SceneConstructor[] Constructors").Append(i).Append("() => [").Append(Constructors(type, t)).AppendLine("];");
            details.Append("    private static global::Axle.Host.TypeMember[] Members").Append(i).AppendLine("() =>");
            details.AppendLine("    [");
            foreach (string member in Members(type, t))
            {
                details.Append("        ").Append(member).AppendLine(",");
            }
            details.AppendLine("    ];");
        }
        list.AppendLine("    ];");
        list.AppendLine();
        return list.Append(details).AppendLine().ToString();
    }

    /// <summary>
    /// Prints what Types recorded; called before it, this yields an empty array.
    /// </summary>
    public string Collections()
    {
        var text = new StringBuilder();
        text.AppendLine("    private static global::Axle.Host.CollectionShape[] Collections() =>");
        text.AppendLine("    [");
        foreach (string shape in collections.Values)
        {
            text.Append("        ").Append(shape).AppendLine(",");
        }
        text.AppendLine("    ];");
        return text.ToString();
    }

    public string Accessors() => accessorText.ToString();

    /// <summary>
    /// The text of a factory calling the public parameterless constructor, or "null" when there is
    /// none to call.
    /// </summary>
    private static string Create(INamedTypeSymbol type, string t)
    {
        if (type.IsAbstract || type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
        {
            return "null";
        }
        // A struct's implicit constructor is passed over, because its plain default value already
        // has a slot of its own in the entry. A class's implicit constructor does count.
        bool parameterless = type.InstanceConstructors.Any(c => c.DeclaredAccessibility == Accessibility.Public && c.Parameters.Length == 0
            && !(type.TypeKind == TypeKind.Struct && c.IsImplicitlyDeclared) && Constructible(type, c));
        return parameterless ? $"static () => new {t}()" : "null";
    }

    /// <summary>A constructor can be called with <c>new</c> here: it leaves no required member unset.</summary>
    private static bool Constructible(INamedTypeSymbol type, IMethodSymbol ctor) =>
        ctor.GetAttributes().Any(static a => a.AttributeClass?.Name == "SetsRequiredMembersAttribute")
        || !SceneTypesGenerator.SelfAndBases(type).SelectMany(static t => t.GetMembers())
            .Any(static m => m is IFieldSymbol { IsRequired: true } or IPropertySymbol { IsRequired: true });

    /// <summary>
    /// One form per callable public constructor, each a parameter list plus a lambda that takes the
    /// arguments as one array. Every parameter type is also offered to Collection, so arrays and
    /// lists passed to constructors get a shape.
    /// </summary>
    private string Constructors(INamedTypeSymbol type, string t)
    {
        if (type.IsAbstract || type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
        {
            return "";
        }
        var forms = new List<string>();
        foreach (IMethodSymbol ctor in type.InstanceConstructors)
        {
            // One unsuitable parameter drops the whole constructor: ref, in and out cannot be fed
            // from an argument array, and a type the emitted code cannot name cannot be cast to.
            if (ctor.DeclaredAccessibility != Accessibility.Public || (type.TypeKind == TypeKind.Struct && ctor.IsImplicitlyDeclared)
                || !Constructible(type, ctor) || !ctor.Parameters.All(p => p.RefKind == RefKind.None && Usable(p.Type)))
            {
                continue;
            }
            var parameters = new List<string>();
            var arguments = new List<string>();
            foreach (IParameterSymbol p in ctor.Parameters)
            {
                string pt = p.Type.ToDisplayString(TypeFormat);
                Collection(p.Type);
                // For C(int count = 3) this adds new("count", typeof(int), true,
                // (object)(int)(3)), and the lambda's argument becomes Argument<int>(a, 0). The
                // index is right because arguments.Count is read before the new item is added.
                parameters.Add($"new({Literal(p.Name)}, typeof({pt}), {(p.HasExplicitDefaultValue ? "true" : "false")}, {DefaultValue(p)})");
                arguments.Add($"{Host}SceneConstructor.Argument<{pt}>(a, {arguments.Count})");
            }
            forms.Add($"new([{string.Join(", ", parameters)}], static a => new {t}({string.Join(", ", arguments)}))");
        }
        return string.Join(", ", forms);
    }

    /// <summary>
    /// The default as a boxed expression. "null" stands both for no default and for a default of
    /// null; the flag written just before it in the parameter's text tells the two apart.
    /// </summary>
    private static string DefaultValue(IParameterSymbol p)
    {
        if (!p.HasExplicitDefaultValue || p.ExplicitDefaultValue is null)
        {
            return "null";
        }
        string pt = p.Type.ToDisplayString(TypeFormat);
        // NaN and the infinities have no literal form, so they are named by constant. Other floats
        // and doubles use the round-trip format and the invariant culture, so a machine with a
        // decimal comma still emits 0.5F.
        string value = p.ExplicitDefaultValue switch
        {
            float f when float.IsNaN(f) => "float.NaN",
            float f when float.IsInfinity(f) => f > 0 ? "float.PositiveInfinity" : "float.NegativeInfinity",
            float f => f.ToString("R", CultureInfo.InvariantCulture) + "F",
            double d when double.IsNaN(d) => "double.NaN",
            double d when double.IsInfinity(d) => d > 0 ? "double.PositiveInfinity" : "double.NegativeInfinity",
            double d => d.ToString("R", CultureInfo.InvariantCulture) + "D",
            object o => SymbolDisplay.FormatPrimitive(o, quoteStrings: true, useHexadecimalNumbers: false),
        };
        // The cast restores the declared type, as Roslyn reports an enum default by its underlying
        // number: 2 becomes (object)(global::N.Mode)(2). The inner parentheses keep a negative
        // number from being parsed as a subtraction.
        return $"(object)({pt})({value})";
    }

    /// <summary>
    /// Yields public fields first, then public properties and, for behaviours only, non-public
    /// fields. The lambdas take the owner as an object, so each one casts or unboxes it.
    /// </summary>
    private IEnumerable<string> Members(INamedTypeSymbol type, string t)
    {
        if (type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
        {
            yield break;
        }
        // Shared by all three passes, so a name is described once and the first accepted member
        // wins. Add stands last in each condition, so a rejected member does not use up its name.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool isStruct = type.TypeKind == TypeKind.Struct;
        string read = $"(({t})o)";
        // A cast would unbox a struct into a temporary copy and the assignment would not reach the
        // caller's box. Unsafe.Unbox gives a reference into the box itself.
        string write = isStruct ? $"{CompilerServices}Unsafe.Unbox<{t}>(o)" : read;
        IEnumerable<INamedTypeSymbol> chain = SceneTypesGenerator.SelfAndBases(type).ToList();
        foreach (IFieldSymbol f in chain.SelectMany(static c => c.GetMembers().OfType<IFieldSymbol>()))
        {
            if (f.DeclaredAccessibility == Accessibility.Public && PlainField(f) && seen.Add(f.Name))
            {
                string v = f.Type.ToDisplayString(TypeFormat);
                Collection(f.Type);
                string setter = f.IsReadOnly ? "null" : $"static (o, v) => {write}.{Escape(f.Name)} = v";
                // The first flag is true for fields and false for properties; the second is false
                // only for the non-public fields below.
                yield return $"new {Host}TypeMember<{v}>({Literal(f.Name)}, true, true, static o => {read}.{Escape(f.Name)}, {setter})";
            }
        }
        foreach (IPropertySymbol p in chain.SelectMany(static c => c.GetMembers().OfType<IPropertySymbol>()))
        {
            if (p.DeclaredAccessibility != Accessibility.Public || p.IsStatic || p.IsIndexer || p.RefKind != RefKind.None
                || p.ExplicitInterfaceImplementations.Length > 0 || !Usable(p.Type) || Unsafe(p) || Unsafe(p.GetMethod) || !seen.Add(p.Name))
            {
                continue;
            }
            string v = p.Type.ToDisplayString(TypeFormat);
            Collection(p.Type);
            // A public property may still have a non-public accessor; that side is then emitted as
            // null while the other stays usable.
            string getter = p.GetMethod is { DeclaredAccessibility: Accessibility.Public } ? $"static o => {read}.{Escape(p.Name)}" : "null";
            // An init-only property cannot be assigned from a lambda, so its setter goes through
            // an emitted accessor instead.
            string setter = p.SetMethod is not { DeclaredAccessibility: Accessibility.Public } setMethod ? "null"
                : setMethod.IsInitOnly ? InitSetter(p, isStruct, write, v)
                : $"static (o, v) => {write}.{Escape(p.Name)} = v";
            yield return $"new {Host}TypeMember<{v}>({Literal(p.Name)}, false, true, {getter}, {setter})";
        }
        if (!SceneTypesGenerator.IsBehaviour(type))
        {
            yield break;
        }
        foreach (INamedTypeSymbol declaring in chain)
        {
            foreach (IFieldSymbol f in declaring.GetMembers().OfType<IFieldSymbol>())
            {
                // Non-public fields declared in a generic type are left out. The walk goes by
                // declaring type because the accessor has to name the exact class that declares
                // the field.
                if (f.DeclaredAccessibility != Accessibility.Public && !declaring.IsGenericType && PlainField(f) && seen.Add(f.Name))
                {
                    string v = f.Type.ToDisplayString(TypeFormat);
                    string accessor = FieldAccessor(declaring, f, v);
                    // No setter is emitted for these fields, and their types are not offered to
                    // Collection.
                    yield return $"new {Host}TypeMember<{v}>({Literal(f.Name)}, true, false, static o => {accessor}(({declaring.ToDisplayString(TypeFormat)})o), null)";
                }
            }
        }
    }

    /// <summary>A member that warns it may not survive trimming or ahead-of-time compilation, or is obsolete: never described.</summary>
    private static bool Unsafe(ISymbol? member) =>
        member is not null && member.GetAttributes().Any(static a => a.AttributeClass?.Name is
            "RequiresUnreferencedCodeAttribute" or "RequiresDynamicCodeAttribute" or "ObsoleteAttribute");

    /// <summary>
    /// The '&lt;' test catches compiler-made names such as &lt;Name&gt;k__BackingField, which no C#
    /// identifier can match.
    /// </summary>
    private bool PlainField(IFieldSymbol f) =>
        !f.IsStatic && !f.IsConst && !f.IsImplicitlyDeclared && !Unsafe(f) && !f.IsFixedSizeBuffer && f.RefKind == RefKind.None
        && f.Name.IndexOf('<') < 0 && Usable(f.Type);

    /// <summary>Whether generated code can name <paramref name="type"/> and hold its values as an object.</summary>
    private bool Usable(ITypeSymbol type) => type switch
    {
        IArrayTypeSymbol array => Usable(array.ElementType),
        INamedTypeSymbol named => !named.IsRefLikeType && named.TypeKind != TypeKind.Error
            && compilation.IsSymbolAccessibleWithin(named, compilation.Assembly) && named.TypeArguments.All(Usable),
        _ => false,
    };

    /// <summary>
    /// Emits an UnsafeAccessor method on first request and returns its name. A base-class field
    /// reached from several behaviours has the same key each time, so they all share one accessor.
    /// </summary>
    private string FieldAccessor(INamedTypeSymbol declaring, IFieldSymbol f, string v)
    {
        string key = declaring.ToDisplayString(TypeFormat) + "." + f.Name;
        if (!accessors.TryGetValue(key, out string? name))
        {
            name = "Field" + accessors.Count;
            accessors[key] = name;
            accessorText.Append("    [").Append(CompilerServices).Append("UnsafeAccessor(").Append(CompilerServices)
                .Append("UnsafeAccessorKind.Field, Name = ").Append(Literal(f.Name)).AppendLine(")]");
            // Gives, for an int field, "private static extern ref int Field0(global::N.Player
            // owner);". The runtime fills in the body from the attribute.
            accessorText.Append("    private static extern ref ").Append(v).Append(' ').Append(name).Append('(')
                .Append(declaring.ToDisplayString(TypeFormat)).AppendLine(" owner);");
        }
        return name;
    }

    private string InitSetter(IPropertySymbol p, bool isStruct, string write, string v)
    {
        // Taken from the setter and not from the type being described: UnsafeAccessor looks only
        // at the exact owner type, so an inherited property must name its base.
        string declaring = p.SetMethod!.ContainingType.ToDisplayString(TypeFormat);
        string key = declaring + "." + p.SetMethod.Name;
        if (!accessors.TryGetValue(key, out string? name))
        {
            name = "Setter" + accessors.Count;
            accessors[key] = name;
            accessorText.Append("    [").Append(CompilerServices).Append("UnsafeAccessor(").Append(CompilerServices)
                .Append("UnsafeAccessorKind.Method, Name = ").Append(Literal(p.SetMethod.Name)).AppendLine(")]");
            // UnsafeAccessor requires a struct owner by reference, which also lets the setter
            // change the boxed value and not a copy.
            accessorText.Append("    private static extern void ").Append(name).Append('(').Append(isStruct ? "ref " : "")
                .Append(declaring).Append(" owner, ").Append(v).AppendLine(" value);");
        }
        return isStruct ? $"static (o, v) => {name}(ref {write}, v)" : $"static (o, v) => {name}(({declaring})o, v)";
    }

    /// <summary>Records a builder for <paramref name="type"/> when it is an array or list, and for the collections inside it.</summary>
    private void Collection(ITypeSymbol type)
    {
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
        {
            type = nullable.TypeArguments[0];
        }
        ITypeSymbol? item = null;
        string? wrap = null;
        // Only one-dimensional arrays count; int[,] gets no shape. The wrap lambda turns a filled
        // item array into the final collection, and here that is the array itself.
        if (type is IArrayTypeSymbol { Rank: 1 } array)
        {
            item = array.ElementType;
            wrap = "static a => a";
        }
        else if (type is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } generic)
        {
            string definition = generic.OriginalDefinition.ToDisplayString();
            item = generic.TypeArguments[0];
            // A List<T> is built by copying the array, the listed interfaces take the array as it
            // is, and another generic type with one argument is not a collection here.
            wrap = definition == "System.Collections.Generic.List<T>" ? $"static a => new {generic.ToDisplayString(TypeFormat)}(a)"
                : ArrayLikeInterfaces.Contains(definition) ? "static a => a"
                : null;
        }
        if (item is null || wrap is null || !Usable(type))
        {
            return;
        }
        string t = type.ToDisplayString(TypeFormat);
        // Recording before recursing covers nested collections: List<int[]> is stored with item
        // int[], then int[] with item int, and int ends the chain. A type already present has had
        // its items handled.
        if (!collections.ContainsKey(t))
        {
            collections[t] = $"new {Host}CollectionShape<{item.ToDisplayString(TypeFormat)}>(typeof({t}), {wrap})";
            Collection(item);
        }
    }

    private static string Literal(string text) => SymbolDisplay.FormatLiteral(text, quote: true);

    private static string Escape(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;
}
