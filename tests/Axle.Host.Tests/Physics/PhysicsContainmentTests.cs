/*
 * Puts one faulty thing into a small scene, runs frames and checks two sides: the fault is logged
 * exactly once, and it does no harm around it. Three faults are tried: a collider whose shape
 * building throws, a force that is NaN, and a speed or spin that is infinite or NaN. The scenes
 * come from PhysicsFixture, and the log is read from the host after the run.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>
/// Faults inside the physics are contained like hook faults: a collider the engine cannot take stays out with one
/// line, and a body whose motion stops being a number is parked and reported once; the bodies around them go on.
/// </summary>
public class PhysicsContainmentTests
{
    /// <summary>A collider whose shapes the engine refuses, as it would a shape it cannot build.</summary>
    private sealed class RefusedCollider : Collider
    {
        /// <summary>
        /// Throws instead of returning a string, so the test goes through the exception path; the
        /// exception's message must turn up in the log line.
        /// </summary>
        internal override string? BuildShapes(in ShapeFrame frame, bool mustBeConvex, List<Jitter2.Collision.Shapes.RigidBodyShape> shapes) =>
            throw new InvalidOperationException("the engine refused the shape");
    }

    [Fact]
    public void ColliderThatFailsToJoin_IsLeftOutWithOneLine_AndTheRestSimulates()
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 3f, 0f));
            SceneNode refused = s.CreateNode("Refused");
            refused.AddComponent<RefusedCollider>();
            refused.AddComponent<Body>();
        });

        host.Run(100, 0.02f);

        // Single also proves that the failure is not reported again on each of the 100 frames.
        Assert.Contains("Refused#RefusedCollider: cannot join the physics: the engine refused the shape", Assert.Single(host.Log.Lines));
        // The box fell from 3 to rest with its centre half its size above the ground, so the
        // simulation went on around the refused collider.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BodyPushedWithANaNForce_IsParkedWhereItStood_AndTheBoxUnderItStaysANumber()
    {
        Body under = null!, bad = null!, falling = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            under = PhysicsFixture.Box(s, "Under", new Vec3(0f, 0.5f, 0f));
            // Bad's underside is at y = 1, right on the top of Under, so a NaN could spread to
            // Under through their contact.
            bad = PhysicsFixture.Box(s, "Bad", new Vec3(0f, 1.5f, 0f));
            falling = PhysicsFixture.Box(s, "Falling", new Vec3(5f, 20f, 0f));
        });
        host.Run(20, 0.02f);
        // Taken after the stack has had 20 frames to settle and before the bad force, as this is
        // the pose the parked body must keep.
        Vec3 stood = bad.Transform.Position;
        float fallingBefore = falling.Transform.Position.Y;

        bad.AddForce(new Vec3(float.NaN, 0f, 0f));
        host.Run(50, 0.02f);

        string line = Assert.Single(host.Log.Lines);
        Assert.Contains("Bad#Body: its motion stopped being a number (NaN or infinity); the body is parked", line);
        Assert.Equal(stood, bad.Transform.Position);
        Assert.InRange(under.Transform.Position.Y, 0.45f, 0.55f);
        // The height alone would miss a NaN elsewhere. One NaN component makes the whole Length
        // NaN, so this covers the full velocity.
        Assert.True(float.IsFinite(under.Velocity.Length) && float.IsFinite(under.Transform.Rotation.W));
        // Falling touches nothing, so its drop of over 1 m shows that the world kept stepping
        // after the fault.
        Assert.True(falling.Transform.Position.Y < fallingBefore - 1f, $"the falling box stands at {falling.Transform.Position}");
    }

    /// <summary>
    /// Each row spoils either the speed or the spin and leaves the other at 0, so each must be
    /// caught by itself.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(0f, float.NaN)]
    public void BodyGivenAnEndlessOrNoNumberSpeed_IsParkedWhereItStood(float speed, float spin)
    {
        Body bad = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            bad = PhysicsFixture.Box(s, "Bad", new Vec3(0f, 0.5f, 0f));
        });
        host.Run(20, 0.02f);
        Vec3 stood = bad.Transform.Position;

        bad.Velocity = new Vec3(0f, 0f, speed);
        bad.AngularVelocity = new Vec3(spin, 0f, 0f);
        host.Run(5, 0.02f);

        Assert.Contains("Bad#Body: its motion stopped being a number", Assert.Single(host.Log.Lines));
        Assert.Equal(stood, bad.Transform.Position);
    }
}
