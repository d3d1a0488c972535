namespace Axle.Host;

/// <summary>
/// A value of any <see cref="VariableKind"/>: one slot per kind, of which the slot of the holder's kind is the one
/// that counts. Shared by named variables and by action fields that carry a literal of any kind.
/// </summary>
public abstract class VariableValue
{
    public float floatValue;
    public int intValue;
    public bool boolValue;
    public string stringValue = "";
    public Vec2 vec2Value;
    public Vec3 vec3Value;
    public Color colorValue;
    public Rect rectValue;
    public Quat quatValue = Quat.Identity;
    public SceneNode? sceneObjectValue;

    /// <summary>The object held by a material, texture or object-reference variable: any host object, set from code or by actions.</summary>
    public object? referenceValue;

    /// <summary>The member name held by an enumeration variable.</summary>
    public string enumValue = "";

    public ArrayVariable arrayValue = new();
}
