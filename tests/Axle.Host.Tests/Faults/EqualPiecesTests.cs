/*
 * Drops 21 convex mesh bodies onto a ground and checks that each has a collision shape of its own
 * and comes to rest at its own height. Twenty pieces share mesh and scale, which is where sharing
 * one shape by mistake would show; the large one checks that size is kept apart as well.
 */
using Axle.Host.Tests.Physics;
using Jitter2.Collision.Shapes;

namespace Axle.Host.Tests.Faults;

/// <summary>Many pieces of one mesh made bodies at once, as a breaking prop does; they share hull data but not shapes.</summary>
public sealed class EqualPiecesTests
{
    private static SceneNode Piece(Scene s, string name, Vec3 position, Vec3 scale)
    {
        SceneNode node = s.CreateNode(name);
        node.Transform.Position = position;
        node.Transform.LocalScale = scale;
        node.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive("box");
        node.AddComponent<Body>().Mass = 100f;
        node.AddComponent<MeshCollider>().Convex = true;
        return node;
    }

    [Fact]
    public void EqualAndUnequalPieces_EachGetTheirOwnShapeOfTheirOwnSize_AndRestOnTheGround()
    {
        var small = new Vec3(0.4f, 0.4f, 0.8f);
        var large = new Vec3(1f, 1f, 1f);
        var pieces = new List<(SceneNode Node, float Height)>();
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            for (int i = 0; i < 20; i++)
            {
                // Pieces 0.4 wide stand 2 apart, so none touches its neighbour and each falls
                // straight down.
                pieces.Add((Piece(s, $"Small{i}", new Vec3(i * 2f, 1f, 0f), small), small.Y));
            }
            pieces.Add((Piece(s, "Large", new Vec3(-4f, 1f, 0f), large), large.Y));
        });

        host.Run(150, 0.02f);

        var shapes = new HashSet<RigidBodyShape>();
        foreach ((SceneNode node, float height) in pieces)
        {
            MeshCollider collider = node.GetComponent<MeshCollider>()!;
            // Add returns false for a shape already seen. The wrapper is taken off first, since
            // separate wrappers could still hold one shared shape.
            Assert.True(shapes.Add(((TransformedShape)collider.Entry!.Shapes[0]).OriginalShape));
            // A resting box has its centre half its height above the ground: 0.2 for small, 0.5
            // for large.
            Assert.Equal(height / 2f, node.Transform.Position.Y, 0.03f);
        }
    }
}
