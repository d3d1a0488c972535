namespace Axle.Host;

/// <summary>
/// A value of any <see cref="VariableKind"/>: one slot per kind, of which the slot of the holder's kind is the one
/// that counts. Shared by named variables and by action fields that carry a literal of any kind.
/// </summary>
public abstract class VariableValue
{
    public float FloatValue { get; set; }
    public int IntValue { get; set; }
    public bool BoolValue { get; set; }
    public string StringValue { get; set; } = "";
    public Vec2 Vec2Value { get; set; }
    public Vec3 Vec3Value { get; set; }
    public Color ColorValue { get; set; }
    public Rect RectValue { get; set; }
    public Quat QuatValue { get; set; } = Quat.Identity;
    public SceneNode? SceneObjectValue { get; set; }

    /// <summary>The object held by a material, texture or object-reference variable: any host object, set from code or by actions.</summary>
    public object? ReferenceValue { get; set; }

    /// <summary>The member name held by an enumeration variable.</summary>
    public string EnumValue { get; set; } = "";

    public ArrayVariable ArrayValue { get; set; } = new();
}
