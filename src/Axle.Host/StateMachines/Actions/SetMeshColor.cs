/*
 * Resolves the target anew on each state entry, colours its mesh renderer once and finishes within
 * that same entry.
 */
using System.ComponentModel;

namespace Axle.Host;

/// <summary>Gives the mesh renderer of a scene object a colour, then finishes.</summary>
[Category("Scene object")]
[Description("Sets the colour of a scene object's mesh renderer.")]
public sealed class SetMeshColor : StateAction
{
    [RequiredField]
    public OwnerObject target = new();
    public ColorVariable color = new(Color.White);

    public override void Enter()
    {
        SceneNode? node = target.Resolve(Machine);
        // A missing node and a missing renderer both throw here; the machine logs it and, with
        // this action unfinished, raises no FINISHED event.
        MeshRenderer renderer = (node.Exists() ? node.GetComponent<MeshRenderer>() : null)
            ?? throw new MissingReferenceException("The target has no mesh renderer.");
        renderer.Color = color.Get(Machine);
        Finish();
    }
}
