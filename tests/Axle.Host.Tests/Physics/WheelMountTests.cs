using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>A wheel finds the ground straight below its node, wherever the node hangs in its body's hierarchy.</summary>
public class WheelMountTests
{
    /// <summary>
    /// A kinematic body turned 30° about y, scaled by <paramref name="bodyScale"/> along x; the wheel sits on the body's
    /// own node (depth 0), on a child (1), or on a grandchild under a turned and scaled axle node (2).
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 1f)]
    [InlineData(2, 1.5f)]
    public void GroundContact_LiesStraightBelowTheWheelNode(int depth, float bodyScale)
    {
        PhysicsWheel wheel = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            SceneNode root = s.CreateNode("Carrier");
            root.Transform.Position = new Vec3(3f, 0.5f, -2f);
            root.Transform.Rotation = Quat.AngleAxis(30f, Vec3.Up);
            root.Transform.LocalScale = new Vec3(bodyScale, 1f, 1f);
            root.AddComponent<Body>().IsKinematic = true;
            SceneNode mount = root;
            if (depth == 2)
            {
                mount = s.CreateNode("Axle", root);
                mount.Transform.LocalPosition = new Vec3(0.4f, 0f, 0.7f);
                mount.Transform.LocalRotation = Quat.AngleAxis(50f, Vec3.Up);
                mount.Transform.LocalScale = new Vec3(1.5f, 1f, 0.5f);
            }
            if (depth >= 1)
            {
                mount = s.CreateNode("Wheel", mount);
                mount.Transform.LocalPosition = new Vec3(0.8f, 0f, 1.3f);
            }
            wheel = mount.AddComponent<PhysicsWheel>();
            wheel.Radius = 0.35f;
        });
        host.Run(3, 0.02f);
        Vec3 node = wheel.Transform.Position;
        Assert.True(wheel.TryGetGroundContact(out GroundContact hit));
        Assert.Equal(node.X, hit.Point.X, 3);
        Assert.Equal(node.Z, hit.Point.Z, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    /// <summary>
    /// While the game runs, the wheel's node moves on its body, the group node it hangs from moves, the body's parent
    /// rescales, or the wheel's node is hung from another group without keeping its world pose.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("group")]
    [InlineData("scale")]
    [InlineData("reparent")]
    public void WheelMovedOrBodyRescaledWhileRunning_FindsTheGroundBelowItsNewPlace(string change)
    {
        PhysicsWheel wheel = null!;
        SceneNode holder = null!, group = null!, other = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            holder = s.CreateNode("Holder");
            SceneNode root = s.CreateNode("Carrier", holder);
            root.Transform.Position = new Vec3(3f, 0.5f, -2f);
            root.AddComponent<Body>().IsKinematic = true;
            group = s.CreateNode("Wheels", root);
            other = s.CreateNode("OtherWheels", root);
            other.Transform.LocalPosition = new Vec3(-1.5f, 0f, 1f);
            SceneNode node = s.CreateNode("Wheel", change == "wheel" ? root : group);
            node.Transform.LocalPosition = new Vec3(0.8f, 0f, 1.3f);
            wheel = node.AddComponent<PhysicsWheel>();
            wheel.Radius = 0.35f;
        });
        host.Run(3, 0.02f);
        switch (change)
        {
            case "wheel":
                wheel.Transform.LocalPosition = new Vec3(-0.9f, 0f, -1.1f);
                break;
            case "group":
                group.Transform.LocalPosition = new Vec3(0.5f, 0f, -2f);
                break;
            case "reparent":
                wheel.Node.SetParent(other, keepWorldPose: false);
                break;
            default:
                holder.Transform.LocalScale = new Vec3(2f, 1f, 1f);
                break;
        }
        host.Run(2, 0.02f);
        Vec3 node = wheel.Transform.Position;
        Assert.True(wheel.TryGetGroundContact(out GroundContact hit));
        Assert.Equal(node.X, hit.Point.X, 3);
        Assert.Equal(node.Z, hit.Point.Z, 3);
    }
}
