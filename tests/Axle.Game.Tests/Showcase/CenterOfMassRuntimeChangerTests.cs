/*
 * Checks that CenterOfMassRuntimeChanger copies its target's position, converted into the body's
 * own space, to the body's centre of mass on each frame. Rig builds the body, the follower and a
 * marker, and leaves out the body or the target on request. A test moves the marker, runs a frame
 * and reads CenterOfMass. The remaining tests cover small offsets, a follower on a child node and
 * missing or destroyed references.
 */
using Axle.Game.Showcase;
using Axle.Host;

namespace Axle.Game.Tests.Showcase;

public class CenterOfMassRuntimeChangerTests
{
    /// <summary>A kinematic body turned 90 degrees to the right at (2, 1, -3), its follower, and a marker node in the world.</summary>
    private sealed class Rig
    {
        public Rig(bool withBody = true, bool withTarget = true, bool followerOnChild = false)
        {
            Host = TestHost.Create(scene =>
            {
                SceneNode car = scene.CreateNode("Car");
                car.Transform.Position = new Vec3(2f, 1f, -3f);
                // With the body turned and moved off the origin, world and local coordinates
                // differ, so a missing conversion would show.
                car.Transform.Rotation = Quat.AngleAxis(90f, Vec3.Up);
                if (withBody)
                {
                    Body = car.AddComponent<Body>();
                    Body.IsKinematic = true;
                }
                SceneNode holder = followerOnChild ? scene.CreateNode("Chassis", car) : car;
                Follower = holder.AddComponent<CenterOfMassRuntimeChanger>();
                Marker = scene.CreateNode("Marker");
                // Starts the marker at the body's own origin, which is local zero and so leaves
                // the centre of mass at zero.
                Marker.Transform.Position = car.Transform.TransformPoint(Vec3.Zero);
                if (withTarget)
                {
                    Follower.Target = Marker;
                }
                Car = car.Transform;
            });
        }

        public GameHost Host { get; }
        public Body? Body { get; private set; }
        public CenterOfMassRuntimeChanger Follower { get; private set; } = null!;
        public SceneNode Marker { get; private set; } = null!;
        public Transform Car { get; private set; } = null!;

        /// <summary>
        /// Takes body coordinates, so the argument is also the centre of mass expected after the
        /// next frame.
        /// </summary>
        public void PlaceMarker(Vec3 local) => Marker.Transform.Position = Car.TransformPoint(local);
    }

    [Fact]
    public void MovingTheMarkerOneUnitAlongTheBodySForwardMovesTheCentreOfMassOneUnitAlongItInTheNextFrame()
    {
        var rig = new Rig();
        rig.Host.Run(1, 0.02f);
        Assert.Equal(Vec3.Zero, rig.Body!.CenterOfMass);
        // Forward is world +X after the 90 degree turn, yet the centre of mass must move along
        // local Z, from 0 to 1.
        rig.Marker.Transform.Position += rig.Car.Forward;
        rig.Host.Run(1, 0.02f);
        Assert.Equal(new Vec3(0f, 0f, 1f), rig.Body.CenterOfMass);
        rig.PlaceMarker(new Vec3(0.5f, -0.25f, 1f));
        rig.Host.Run(1, 0.02f);
        Assert.Equal(new Vec3(0.5f, -0.25f, 1f), rig.Body.CenterOfMass);
    }

    /// <summary>
    /// An offset of 3e-6 lies under the tolerance of 1e-5, so the value stays at 1. At 2e-5 it is
    /// written and becomes 1.00002.
    /// </summary>
    [Theory]
    [InlineData(3e-6f, 1f)]
    [InlineData(2e-5f, 1.00002f)]
    public void AMarkerWithinTheEqualityToleranceOfTheCentreOfMassWritesNothing(float offset, float expectedZ)
    {
        var rig = new Rig();
        rig.Body!.CenterOfMass = new Vec3(0f, 0f, 1f);
        rig.PlaceMarker(new Vec3(0f, 0f, 1f + offset));
        rig.Host.Run(1, 0.02f);
        Vec3 written = rig.Body.CenterOfMass;
        Assert.Equal(expectedZ, written.Z, 6);
        // Compares the components exactly, because a tolerant comparison could not tell an
        // untouched value from one rewritten almost the same.
        Assert.Equal(offset < 1e-5f, written.X == 0f && written.Y == 0f && written.Z == 1f);
    }

    [Fact]
    public void AFollowerBelowTheBodyFindsItAmongItsAncestors()
    {
        var rig = new Rig(followerOnChild: true);
        rig.PlaceMarker(new Vec3(0f, -0.5f, 0.3f));
        rig.Host.Run(1, 0.02f);
        Assert.Equal(new Vec3(0f, -0.5f, 0.3f), rig.Body!.CenterOfMass);
    }

    /// <summary>
    /// The target is checked before the body, so a follower without a target stays quiet even when
    /// the body is missing too.
    /// </summary>
    [Fact]
    public void WithoutATargetNothingHappensAndNothingIsReportedEvenWithoutABody()
    {
        var rig = new Rig(withBody: false, withTarget: false);
        rig.Host.Run(3, 0.02f);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void WithATargetButNoBodyEveryFrameReportsAMissingReference()
    {
        var rig = new Rig(withBody: false);
        rig.Host.Run(3, 0.02f);
        // One line for each of the three frames: the error does not stop the component from being
        // updated again.
        Assert.Equal(3, rig.Host.Log.Lines.Count);
        Assert.All(rig.Host.Log.Lines, line => Assert.StartsWith("missing-reference error in Car#CenterOfMassRuntimeChanger.Update", line));
    }

    [Fact]
    public void ATargetRemovedWhileRunningLeavesTheCentreOfMassWhereItWas()
    {
        var rig = new Rig();
        rig.PlaceMarker(new Vec3(0f, 0f, 0.8f));
        rig.Host.Run(1, 0.02f);
        // A destroyed target counts as no target, so the last value written stays and nothing is
        // logged.
        rig.Marker.Destroy();
        rig.Host.Run(3, 0.02f);
        Assert.Equal(new Vec3(0f, 0f, 0.8f), rig.Body!.CenterOfMass);
        Assert.Empty(rig.Host.Log.Lines);
    }
}
