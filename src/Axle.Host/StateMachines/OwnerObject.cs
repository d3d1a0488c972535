namespace Axle.Host;

/// <summary>
/// An action field naming a scene object: the node that owns the state machine (<see cref="UseOwner"/>), or a
/// specified node, given directly or as the scene-object variable <see cref="VariableName"/>. Left unset it
/// resolves to nothing.
/// </summary>
public sealed class OwnerObject
{
    public bool UseOwner { get; set; }
    public SceneNode? Node { get; set; }
    public string VariableName { get; set; } = "";

    public SceneNode? Resolve(StateMachine machine)
    {
        if (UseOwner)
        {
            return machine.Node;
        }
        return VariableName.Length > 0 ? machine.FindVariable(VariableKind.SceneObject, VariableName)?.SceneObjectValue : Node;
    }

    public static OwnerObject Owner() => new() { UseOwner = true };

    public static OwnerObject Of(SceneNode? specified) => new() { Node = specified };
}
