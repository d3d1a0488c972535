/*
 * Checks which colliders touch, which pass through one another and what is reported when they hit.
 * Scenes come from PhysicsFixture, and Recorder components on the nodes collect hit events and
 * collision data that the tests read after the frames have run. Some tests change the rules of
 * contact, through detection mode, break speed, tags or ignored pairs, and then judge the result
 * by where the body ends up. Frame counts are chosen with free fall in mind: a body that passes
 * through must have time to get well below the floor.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class CollisionTests
{
    private const float Gravity = 9.81f;

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void BodyDroppedFromHeight_ReportsOnceWithTheImpactSpeed_ToBothSides(float height)
    {
        Recorder ground = null!, box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            ground = PhysicsFixture.Ground(s).AddComponent<Recorder>();
            // Adding half the box's size makes the gap under the box equal to the drop height.
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 0.5f + height, 0f)).Node.AddComponent<Recorder>();
        });
        host.Run(150, 0.02f);
        // Free fall gives v = √(2gh): about 4.43 m/s from 1 m and 7.67 m/s from 3 m. The 5% margin
        // absorbs the error of stepping in 0.02 s slices.
        float expected = MathF.Sqrt(2f * Gravity * height);
        // The run goes on long after the landing, so a single entry also shows that resting
        // contact is not reported again.
        Assert.Equal(["hit Ground"], box.Events);
        Assert.Equal(["hit Box"], ground.Events);
        Collision seenByBox = box.Collisions[0];
        Assert.InRange(seenByBox.RelativeSpeed, expected * 0.95f, expected * 1.05f);
        // Relative velocity is the other side's velocity minus one's own: the box sees 0 - (-v) =
        // +v, and the ground sees the opposite sign.
        Assert.True(seenByBox.RelativeVelocity.Y > 0f, "the ground comes up at the falling box");
        Assert.True(ground.Collisions[0].RelativeVelocity.Y < 0f, "the box comes down at the ground");
        Assert.True(seenByBox.Normal.Y > 0.9f, "the normal points from the ground towards the box");
        Assert.InRange(seenByBox.Point.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// A crate piece (0.38 m thick) thrown at a 5 cm wall: with continuous detection it is stopped at any speed (slow
    /// pairs are left to discrete detection, which sees the overlap; fast ones are swept); without it, a piece that
    /// moves 1.2 m a step passes through.
    /// </summary>
    [Theory]
    [InlineData(8f, CollisionDetection.Continuous, false)]
    [InlineData(60f, CollisionDetection.Continuous, false)]
    [InlineData(60f, CollisionDetection.Discrete, true)]
    public void AFastPieceDetectedContinuously_DoesNotPassThroughAThinWall(float speed, CollisionDetection detection, bool through)
    {
        Body piece = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            SceneNode wall = s.CreateNode("Wall");
            wall.Transform.Position = new Vec3(0f, 0f, 3f);
            wall.AddComponent<BoxCollider>().Size = new Vec3(4f, 4f, 0.05f);
            SceneNode node = s.CreateNode("Piece");
            node.AddComponent<BoxCollider>().Size = new Vec3(0.38f, 0.38f, 0.38f);
            piece = node.AddComponent<Body>();
            piece.Mass = 100f;
            piece.UseGravity = false;
            piece.CollisionDetection = detection;
        });
        host.Run(1, 0.02f);
        // At 60 m/s a step covers 1.2 m, more than the 0.43 m of piece and wall together, so
        // separate steps can miss the overlap. At 8 m/s a step is 0.16 m and cannot jump it.
        piece.Velocity = new Vec3(0f, 0f, speed);
        host.Run(50, 0.02f);
        Assert.Equal(through, piece.Transform.Position.Z > 3f);
    }

    /// <summary>
    /// A box falling from 3 m (7.7 m/s at the floor) onto a floor that gives way at <paramref name="breakSpeed"/> to
    /// colliders tagged <paramref name="brokenBy"/>: it passes through (reported once, at its speed) or lands on it.
    /// </summary>
    [Theory]
    [InlineData(5f, null, "Untagged", true)]
    [InlineData(5f, "Car", "Car", true)]
    [InlineData(5f, "Car", "Untagged", false)]
    [InlineData(10f, null, "Untagged", false)]
    public void AColliderThatGivesWay_LetsAFastEnoughHitterThrough_AndStillReportsTheHit(float breakSpeed, string? brokenBy, string tag, bool through)
    {
        Recorder floor = null!;
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            SceneNode ground = PhysicsFixture.Ground(s);
            BoxCollider collider = ground.GetComponent<BoxCollider>()!;
            // A null tag lets a collider with whatever tag break the floor, and a set tag
            // restricts it to matching ones. In either case the hit must also reach the break
            // speed: at about 7.7 m/s, 5 gives way and 10 holds.
            collider.BreakSpeed = breakSpeed;
            collider.BrokenByTag = brokenBy;
            floor = ground.AddComponent<Recorder>();
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 3.5f, 0f));
            box.Node.Tag = tag;
        });
        // The box meets the floor after about 0.78 s of these 1.2 s, which leaves time to drop
        // well past -1 if the floor gives way.
        host.Run(60, 0.02f);
        Assert.Equal(through, box.Transform.Position.Y < -1f);
        // Exactly one report is expected whether the box lands or falls through.
        Collision hit = Assert.Single(floor.Collisions);
        Assert.InRange(hit.RelativeSpeed, 7f, 8.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredPair_PassesThrough_WhicheverOrderItWasNamedIn(bool reversed)
    {
        Body box = null!;
        BoxCollider floor = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            floor = PhysicsFixture.Ground(s).GetComponent<BoxCollider>()!;
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 2f, 0f));
        });
        // The pair is named before the first frame, so the two colliders never get to touch as a
        // normal pair.
        BoxCollider boxCollider = box.GetComponent<BoxCollider>()!;
        if (reversed)
        {
            host.Scene.Physics.IgnoreCollision(floor, boxCollider);
        }
        else
        {
            host.Scene.Physics.IgnoreCollision(boxCollider, floor);
        }
        host.Run(100, 0.02f);
        Assert.True(box.Transform.Position.Y < -5f, $"box at {box.Transform.Position}");
        // The query names the floor first in both rows, so in one of them its order is the reverse
        // of the call that set the pair.
        Assert.True(host.Scene.Physics.IsIgnoring(floor, boxCollider));
    }

    [Fact]
    public void IgnoringAfterContact_DropsTheContact_AndRemovingAColliderDropsThePair()
    {
        Body box = null!;
        BoxCollider floor = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            floor = PhysicsFixture.Ground(s).GetComponent<BoxCollider>()!;
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 0.5f, 0f));
        });
        // The box starts in contact and rests for a second, so the ignore call has an existing
        // contact to end and not merely a future one to prevent.
        host.Run(50, 0.02f);
        BoxCollider boxCollider = box.GetComponent<BoxCollider>()!;
        host.Scene.Physics.IgnoreCollision(boxCollider, floor);
        host.Run(50, 0.02f);
        Assert.True(box.Transform.Position.Y < -1f, "a resting contact ends once the pair is ignored");
        boxCollider.Destroy();
        // Destroying a collider forgets its ignored pairs right away, with no frame in between.
        Assert.False(host.Scene.Physics.IsIgnoring(boxCollider, floor));
    }

    [Fact]
    public void IgnoringAnAbsentOrDestroyedCollider_DoesNothing()
    {
        BoxCollider floor = null!, gone = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            floor = PhysicsFixture.Ground(s).GetComponent<BoxCollider>()!;
            gone = s.CreateNode("Gone").AddComponent<BoxCollider>();
        });
        gone.Destroy();
        // A null collider is accepted without an exception, and a pair with a destroyed one is not
        // remembered; neither writes to the log.
        host.Scene.Physics.IgnoreCollision(floor, null);
        host.Scene.Physics.IgnoreCollision(gone, floor);
        host.Run(5, 0.02f);
        Assert.False(host.Scene.Physics.IsIgnoring(gone, floor));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void ColliderOnADescendant_BelongsToTheNearestBodyAbove_AndReportsToBothNodes()
    {
        Recorder body = null!, child = null!, inner = null!;
        Body outer = null!, nested = null!;
        BoxCollider childBox = null!, innerBox = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            SceneNode root = s.CreateNode("Root");
            root.Transform.Position = new Vec3(0f, 3f, 0f);
            outer = root.AddComponent<Body>();
            body = root.AddComponent<Recorder>();
            // Leg has a collider but no body, so its shape counts towards Root's body. Own carries
            // a body, so the shape below it stops there and does not reach Root.
            SceneNode leg = s.CreateNode("Leg", root);
            leg.Transform.LocalPosition = new Vec3(0f, -1f, 0f);
            childBox = leg.AddComponent<BoxCollider>();
            child = leg.AddComponent<Recorder>();
            SceneNode own = s.CreateNode("Own", leg);
            own.Transform.LocalPosition = new Vec3(3f, 0f, 0f);
            nested = own.AddComponent<Body>();
            innerBox = s.CreateNode("OwnShape", own).AddComponent<BoxCollider>();
            inner = own.AddComponent<Recorder>();
        });
        host.Run(150, 0.02f);
        Assert.Same(outer, childBox.AttachedBody);
        Assert.Same(nested, innerBox.AttachedBody);
        // Leg and Root hear of the same hit, one as the collider's node and the other as its
        // body's. The single entry also shows that the nested body's landing is not passed up to
        // them.
        Assert.Equal(["hit Ground"], child.Events);
        Assert.Equal(["hit Ground"], body.Events);
        Assert.Equal(["hit Ground"], inner.Events);
        // The only shape of the outer body hangs 1 m below its node, so Root rests at 0.5 + 1 =
        // 1.5.
        Assert.InRange(outer.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void StaticTriangleMeshGround_HoldsABodyAndAnswersRays()
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            SceneNode ground = s.CreateNode("Ground");
            ground.Transform.LocalScale = new Vec3(50f, 1f, 50f);
            // The node has no body, which makes this mesh static. The flat plane is stretched 50
            // times along X and Z by the node's scale, and the collider has to follow that scale.
            ground.AddComponent<MeshCollider>().Mesh = PrimitiveMesh.Plane();
            box = PhysicsFixture.Box(s, "Box", new Vec3(0.3f, 2f, 0.2f));
        });
        host.Run(150, 0.02f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // The ray goes down well away from the box, from height 3, so it must meet the plane at
        // distance 3.
        Assert.True(host.Scene.Physics.TryRayCast(new Vec3(5f, 3f, -4f), Vec3.Down, 10f, out RayHit hit));
        Assert.Equal("Ground", hit.Collider.Node.Name);
        Assert.Equal(3f, hit.Distance, 3);
    }
}
