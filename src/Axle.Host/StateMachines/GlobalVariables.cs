namespace Axle.Host;

/// <summary>
/// Variables every state machine of the scene sees after its own: a machine looks a name up in its own variables
/// first, then in those of the first <see cref="GlobalVariables"/> of the scene.
/// </summary>
public sealed class GlobalVariables : Component
{
    public Variable[] Variables { get; set; } = [];
}
