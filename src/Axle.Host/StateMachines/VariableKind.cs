namespace Axle.Host;

/// <summary>The kinds of value a state-machine variable holds. <see cref="Unset"/> marks a holder given no kind.</summary>
public enum VariableKind
{
    Unset,
    Float,
    Int,
    Bool,
    String,
    Vec2,
    Vec3,
    Color,
    Rect,
    Quat,
    SceneObject,
    Material,
    Texture,
    ObjectReference,
    Array,
    Enum,
}
