/*
 * Checks the arithmetic of Transform: world and local poses, conversions, rotation, LookAt and
 * changing parents. Tests start from the parent and child that Pair creates, set a pose and
 * compare it with values worked out by hand. Results that pass through several rotations are
 * compared by the length of the difference, because float rounding makes exact equality
 * unreliable.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.SceneGraph;

public class TransformTests
{
    /// <summary>
    /// Returns the nodes without their host, which these tests do not need: they never run a frame,
    /// so transforms must be right as soon as they are set.
    /// </summary>
    private static (SceneNode Parent, SceneNode Child) Pair()
    {
        SceneNode? parent = null, child = null;
        TestHost.Create(s =>
        {
            parent = s.CreateNode("p");
            child = s.CreateNode("c", parent);
        });
        return (parent!, child!);
    }

    [Fact]
    public void WorldPose_ComposesParentPositionRotationAndScale()
    {
        (SceneNode parent, SceneNode child) = Pair();
        parent.Transform.Position = new Vec3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vec3(2, 2, 2);
        child.Transform.LocalPosition = new Vec3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0) and moves to (12, 0, 0).
        Assert.True(child.Transform.Position == new Vec3(12, 0, 0), child.Transform.Position.ToString());
        Assert.True(child.Transform.Forward == Vec3.Right);

        child.Transform.Position = new Vec3(10, 4, 0);
        // Setting the world position runs the steps backwards: the offset (0, 4, 0) is unaffected
        // by a turn about y and is halved by the scale.
        Assert.True(child.Transform.LocalPosition == new Vec3(0, 2, 0));
    }

    [Fact]
    public void PointAndDirectionConversions_AreInverse()
    {
        (SceneNode parent, _) = Pair();
        parent.Transform.Position = new Vec3(1, 2, 3);
        parent.Transform.Rotation = Quat.Euler(10, 70, -20);
        var p = new Vec3(4, -5, 6);
        Vec3 back = parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(p));
        Assert.True((p - back).Length < 1e-4f);
        Vec3 d = parent.Transform.InverseTransformDirection(parent.Transform.Forward);
        Assert.True((d - Vec3.Forward).Length < 1e-5f);
    }

    [Fact]
    public void Rotate_AboutOwnOrWorldAxis()
    {
        (SceneNode parent, _) = Pair();
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.Rotate(Vec3.Right, 90, Space.Self);
        // About its own right axis the node pitches forward, so its forward goes from +x to
        // straight down.
        Assert.True((parent.Transform.Forward - Vec3.Down).Length < 1e-5f);

        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.Rotate(Vec3.Right, 90, Space.World);
        // Forward already lies along the world x axis, so the turn leaves it in place and only
        // tips up over to +z.
        Assert.True((parent.Transform.Forward - Vec3.Right).Length < 1e-5f);
        Assert.True((parent.Transform.Up - Vec3.Forward).Length < 1e-5f);
    }

    [Fact]
    public void LookAt_FacesThePointAndKeepsThePosition()
    {
        (SceneNode parent, _) = Pair();
        parent.Transform.Position = new Vec3(0, 5, -10);
        parent.Transform.LookAt(new Vec3(0, 0, 0), Vec3.Up);
        Assert.True((parent.Transform.Forward - new Vec3(0, -5, 10).Normalized).Length < 1e-5f);
        Assert.True(parent.Transform.Position == new Vec3(0, 5, -10));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose()
    {
        (SceneNode parent, SceneNode child) = Pair();
        // The new parent is both moved and turned, so keeping the child's local values would
        // visibly shift it in the world.
        SceneNode other = parent.Scene.CreateNode("o");
        other.Transform.Position = new Vec3(5, 0, 0);
        other.Transform.Rotation = Quat.Euler(0, 45, 0);
        child.Transform.Position = new Vec3(1, 1, 1);
        child.SetParent(other);
        Assert.True(child.Transform.Position == new Vec3(1, 1, 1));
        Assert.Same(other, child.Parent);
        Assert.Empty(parent.Children);
    }
}
