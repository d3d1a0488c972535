namespace Axle.Host;

/// <summary>
/// One instance field or property of a <see cref="SceneType"/>, read and written through code made at build time.
/// The scene loader sets members (<see cref="SettableMember"/> holds its rules); telemetry reads them.
/// </summary>
public abstract class TypeMember
{
    protected TypeMember(string name, bool isField, bool isPublic, bool canWrite)
    {
        Name = name;
        IsField = isField;
        IsPublic = isPublic;
        CanWrite = canWrite;
    }

    public string Name { get; }
    public abstract Type Type { get; }
    public bool IsField { get; }
    public bool IsPublic { get; }
    public abstract bool CanRead { get; }

    /// <summary>A public field that is not read-only, or a property with a public setter.</summary>
    public bool CanWrite { get; }

    /// <summary>The current value, boxed; only where <see cref="CanRead"/>.</summary>
    public abstract object? Get(object target);

    /// <summary>Sets the value; only where <see cref="CanWrite"/>. A setter that rejects the value throws its own exception.</summary>
    public abstract void Set(object target, object? value);

    /// <summary>Hands this member to <paramref name="visitor"/> with its value type as a type argument, so the caller reads it without boxing.</summary>
    public abstract TResult Accept<TResult>(ITypeMemberVisitor<TResult> visitor);
}

/// <summary>A member whose values are <typeparamref name="TValue"/>.</summary>
public sealed class TypeMember<TValue> : TypeMember
{
    private readonly Func<object, TValue>? get;
    private readonly Action<object, TValue>? set;

    public TypeMember(string name, bool isField, bool isPublic, Func<object, TValue>? get, Action<object, TValue>? set)
        : base(name, isField, isPublic, set is not null)
    {
        this.get = get;
        this.set = set;
    }

    public override Type Type => typeof(TValue);
    public override bool CanRead => get is not null;

    /// <summary>The current value, unboxed.</summary>
    public TValue Read(object target) => get is not null ? get(target) : throw new InvalidOperationException($"{Name} cannot be read");

    public override object? Get(object target) => Read(target);

    public override void Set(object target, object? value)
    {
        if (set is null)
        {
            throw new InvalidOperationException($"{Name} cannot be set");
        }
        set(target, value is TValue typed ? typed : value is null ? default! : throw new ArgumentException($"{Name} takes a {typeof(TValue).Name}"));
    }

    public override TResult Accept<TResult>(ITypeMemberVisitor<TResult> visitor) => visitor.Visit(this);
}

/// <summary>Something done with a member whose value type is known only as a type argument.</summary>
public interface ITypeMemberVisitor<out TResult>
{
    TResult Visit<TValue>(TypeMember<TValue> member);
}
