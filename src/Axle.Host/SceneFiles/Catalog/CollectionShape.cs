namespace Axle.Host;

/// <summary>
/// An array or list type that a member or constructor parameter of a <see cref="SceneType"/> has, with code made
/// at build time that builds one from its items.
/// </summary>
public abstract class CollectionShape
{
    public abstract Type Type { get; }
    public abstract Type ItemType { get; }

    /// <summary>A new collection of <see cref="Type"/> holding <paramref name="items"/>, each an <see cref="ItemType"/> (or null).</summary>
    public abstract object Build(object?[] items);

    /// <summary>Hands the item type to <paramref name="visitor"/> as a type argument.</summary>
    public abstract TResult Accept<TResult>(ICollectionShapeVisitor<TResult> visitor);
}

/// <summary>A collection of <typeparamref name="TItem"/>.</summary>
public sealed class CollectionShape<TItem> : CollectionShape
{
    private readonly Type type;
    private readonly Func<TItem[], object> wrap;

    // wrap turns the items into the collection type: the array itself, or a list over it.
    public CollectionShape(Type type, Func<TItem[], object> wrap)
    {
        this.type = type;
        this.wrap = wrap;
    }

    public override Type Type => type;
    public override Type ItemType => typeof(TItem);

    public override object Build(object?[] items)
    {
        var typed = new TItem[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            typed[i] = items[i] is TItem item ? item : default!;
        }
        return wrap(typed);
    }

    public override TResult Accept<TResult>(ICollectionShapeVisitor<TResult> visitor) => visitor.Visit(this);
}

/// <summary>Something done with a collection whose item type is known only as a type argument.</summary>
public interface ICollectionShapeVisitor<out TResult>
{
    TResult Visit<TItem>(CollectionShape<TItem> shape);
}
