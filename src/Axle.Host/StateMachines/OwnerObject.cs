namespace Axle.Host;

/// <summary>
/// An action field naming a scene object: the node that owns the state machine (<see cref="useOwner"/>), or a
/// specified node, given directly or as the scene-object variable <see cref="variableName"/>. Left unset it
/// resolves to nothing.
/// </summary>
public sealed class OwnerObject
{
    public bool useOwner;
    public SceneNode? node;
    public string variableName = "";

    public SceneNode? Resolve(StateMachine machine)
    {
        if (useOwner)
        {
            return machine.Node;
        }
        return variableName.Length > 0 ? machine.FindVariable(VariableKind.SceneObject, variableName)?.sceneObjectValue : node;
    }

    public static OwnerObject Owner() => new() { useOwner = true };

    public static OwnerObject Of(SceneNode? specified) => new() { node = specified };
}
