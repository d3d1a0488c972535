namespace Axle.Host;

/// <summary>
/// What the scene loader and telemetry know of one type a scene file may name, written at build time for every
/// public type of an assembly: how to create it, its public constructors, and its members. Nothing about a type is
/// looked up at run time, so the game runs the same when compiled ahead of time and trimmed.
/// </summary>
public sealed class SceneType
{
    private readonly Func<SceneConstructor[]> constructors;
    private readonly Func<TypeMember[]> members;
    private SceneConstructor[]? constructorList;
    private TypeMember[]? memberList;

    // Constructors and members are made on first use: most types are never read.
    public SceneType(Type type, string fullName, Func<object>? create, Func<object>? zero, Func<SceneConstructor[]> constructors, Func<TypeMember[]> members)
    {
        Type = type;
        FullName = fullName;
        Create = create;
        Zero = zero;
        this.constructors = constructors;
        this.members = members;
    }

    public Type Type { get; }
    public string Name => Type.Name;
    public string FullName { get; }

    /// <summary>A new instance through the public parameterless constructor; null when there is none.</summary>
    public Func<object>? Create { get; }

    /// <summary>For a struct, its zero value; null for a class.</summary>
    public Func<object>? Zero { get; }

    public IReadOnlyList<SceneConstructor> Constructors => constructorList ??= constructors();

    /// <summary>
    /// Public fields, then public properties (each the most derived of its name, the type's own before its bases');
    /// for behaviours also their non-public fields, which telemetry may read.
    /// </summary>
    public IReadOnlyList<TypeMember> Members => memberList ??= members();
}
