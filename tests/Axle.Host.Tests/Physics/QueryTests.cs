/*
 * Checks the casts that PhysicsWorld offers to game code: ray, sphere and capsule. Each test
 * builds a scene, runs two frames and then casts along +z or straight down, where the distances
 * can be worked out by hand. The first two tests share a scene with a ground and one box; the last
 * builds a wall under nested nodes and casts before and after moving it.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class QueryTests
{
    private static (GameHost Host, Body Box) Scene()
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            // The box is 1 m wide with its centre at z = 5, so the face towards the origin is at z
            // = 4.5 and its top at y = 1.
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 0.5f, 5f));
        });
        host.Run(2, 0.02f);
        return (host, box);
    }

    [Fact]
    public void Casts_FindTheFirstColliderWithPointNormalAndDistance()
    {
        (GameHost host, _) = Scene();
        PhysicsWorld physics = host.Scene.Physics;
        Vec3 from = new(0f, 0.5f, 0f);
        Assert.True(physics.TryRayCast(from, Vec3.Forward, 20f, out RayHit ray));
        // Rounded first, because comparing tuples allows no tolerance.
        Assert.Equal(("Box", 4.5f), (ray.Collider.Node.Name, MathF.Round(ray.Distance, 3)));
        Assert.Equal(Vec3.Back, ray.Normal);
        Assert.NotNull(ray.Body);
        Assert.True(physics.TrySphereCast(from, 0.25f, Vec3.Forward, 20f, out RayHit sphere));
        // Distance is how far the sphere's centre travels until its surface touches: 4.5 - 0.25.
        Assert.Equal(4.25f, sphere.Distance, 2);
        // With its ends at y = 0.6 and 0.8 and a radius of 0.1, the capsule stays within the box's
        // height and touches after 4.5 - 0.1 = 4.4 m. Point lies on the box's face, not on the
        // capsule's axis.
        Assert.True(physics.TryCapsuleCast(from + Vec3.Up * 0.1f, from + Vec3.Up * 0.3f, 0.1f, Vec3.Forward, 20f, out RayHit capsule));
        Assert.Equal(4.4f, capsule.Distance, 2);
        Assert.Equal(4.5f, capsule.Point.Z, 2);
    }

    [Fact]
    public void Casts_SkipTheExcludedBody_AndMissBeyondTheirReach()
    {
        (GameHost host, Body box) = Scene();
        PhysicsWorld physics = host.Scene.Physics;
        // The reach of 4 m ends half a metre short of the box.
        Assert.False(physics.TryRayCast(new Vec3(0f, 0.5f, 0f), Vec3.Forward, 4f, out _));
        // With the box ignored, the level ray runs 0.5 m above the ground and meets nothing.
        Assert.False(physics.TryRayCast(new Vec3(0f, 0.5f, 0f), Vec3.Forward, 20f, out _, ignore: box));
        Assert.True(physics.TryRayCast(new Vec3(0f, 3f, 5f), Vec3.Down, 10f, out RayHit top));
        Assert.Equal("Box", top.Collider.Node.Name);
        Assert.True(physics.TryRayCast(new Vec3(0f, 3f, 5f), Vec3.Down, 10f, out RayHit under, ignore: box));
        Assert.Equal("Ground", under.Collider.Node.Name);
        // The ground has a collider but no Body, so a hit can come without one.
        Assert.Null(under.Body);
        // A zero vector has no direction to cast along, so it is refused rather than reported as a
        // miss.
        Assert.Throws<ArgumentException>(() => physics.TryRayCast(Vec3.Zero, Vec3.Zero, 1f, out _));
    }

    /// <summary>A static wall 5 m ahead on a holder node; each case moves it 3 m further in its own way, then a frame runs.</summary>
    public static TheoryData<string> WallMoves => ["wall moved", "holder moved", "wall put under a moved node", "wall's grandparent moved"];

    [Theory]
    [MemberData(nameof(WallMoves))]
    public void StaticCollider_MovedByHandOrWithANodeAboveIt_IsCastAgainstWhereItNowStands(string move)
    {
        SceneNode wall = null!, holder = null!, top = null!, elsewhere = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            top = s.CreateNode("Top");
            holder = s.CreateNode("Holder", top);
            wall = s.CreateNode("Wall", holder);
            wall.Transform.Position = new Vec3(0f, 0.5f, 5f);
            wall.AddComponent<BoxCollider>().Size = new Vec3(4f, 1f, 0.2f);
            elsewhere = s.CreateNode("Elsewhere");
            // Its z of 3 matches the 3 m of the other moves: the wall's local z of 5 becomes 8 in
            // the world, so the four cases share one expected distance.
            elsewhere.Transform.Position = new Vec3(0f, 0f, 3f);
        });
        host.Run(2, 0.02f);
        PhysicsWorld physics = host.Scene.Physics;
        Assert.True(physics.TryRayCast(new Vec3(0f, 0.5f, 0f), Vec3.Forward, 20f, out RayHit before));

        switch (move)
        {
            case "wall moved":
                wall.Transform.Position += new Vec3(0f, 0f, 3f);
                break;
            case "holder moved":
                holder.Transform.Position += new Vec3(0f, 0f, 3f);
                break;
            case "wall put under a moved node":
                // Its local pose stays (0, 0.5, 5): only the new parent moves it.
                wall.SetParent(elsewhere, keepWorldPose: false);
                break;
            // Stands for the grandparent case. A name added to WallMoves without a case of its own
            // would also end up here.
            default:
                top.Transform.Position += new Vec3(0f, 0f, 3f);
                break;
        }
        host.Run(1, 0.02f);

        Assert.True(physics.TryRayCast(new Vec3(0f, 0.5f, 0f), Vec3.Forward, 20f, out RayHit after));
        // The wall is 0.2 m thick, so its near face is 0.1 m before its centre: 5 - 0.1 = 4.9,
        // then 8 - 0.1 = 7.9.
        Assert.Equal((4.9f, 7.9f), (MathF.Round(before.Distance, 2), MathF.Round(after.Distance, 2)));
    }
}
