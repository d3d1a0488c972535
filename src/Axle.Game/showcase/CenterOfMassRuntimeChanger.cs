using Axle.Host;

namespace Axle.Game.Showcase;

/// <summary>
/// Sets the centre of mass of the nearest body (this node's or an ancestor's) to the position of a marker node,
/// every frame the marker has moved; a marker standing still costs one comparison and no write.
/// </summary>
/// <remarks>
/// The marker's position is taken into this component's own axes, while the centre of mass lives in the body's:
/// the two agree when the component sits on the body's own node.
/// </remarks>
public sealed class CenterOfMassRuntimeChanger : Behaviour
{
    public SceneNode? Target;
    private Body? rigidBody;

    protected override void Start() => rigidBody = Node.GetComponentInParent<Body>();

    protected override void Update()
    {
        if (!Target.Exists())
        {
            return;
        }
        Vec3 marker = Transform.InverseTransformPoint(Target.Transform.Position);
        Body body = rigidBody.OrMissing("A body on this node or above it");
        if (marker == body.CenterOfMass)
        {
            return;
        }
        body.CenterOfMass = marker;
    }
}
