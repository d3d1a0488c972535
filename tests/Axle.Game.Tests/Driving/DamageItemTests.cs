/*
 * Breaks a prop by handing collisions straight to the host's dispatch, so a test chooses the exact
 * hit speed instead of driving into the prop. The nested rig builds a floating car, a crate with a
 * box collider and stacked child pieces, and a player, then runs one frame so that the damage item
 * has started before the first hit. Tests call Hit, step the host, and look at which bodies and
 * mesh colliders the pieces carry. Time passes only through the host's frames, so the release
 * countdown is measured in stepped seconds.
 */
using Axle.Game.Driving;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.Driving;

/// <summary>Breaking, ignore pairs and release of a prop, with hits delivered through the host's collision dispatch.</summary>
public class DamageItemTests
{
    private const float Dt = TestWorld.Dt;

    private sealed class Rig
    {
        /// <summary>
        /// The shape callback runs once the pieces exist but before the damage item is added and
        /// before the first frame. Whatever it changes is therefore already in place when the item
        /// starts.
        /// </summary>
        public Rig(int pieces = 3, Action<SceneNode>? shape = null)
        {
            (Host, Car) = TestHost.Build(scene => TestCar.Build(scene, new Vec3(0f, 5f, -10f), floating: true));
            Prop = Host.Scene.CreateNode("Crate");
            Box = Prop.AddComponent<BoxCollider>();
            Pieces = new SceneNode[pieces];
            for (int i = 0; i < pieces; i++)
            {
                Pieces[i] = Host.Scene.CreateNode($"Piece{i}", Prop);
                Pieces[i].AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Box();
                // The pieces stack half a metre apart: three of them sit at heights 0.25, 0.75 and
                // 1.25.
                Pieces[i].Transform.LocalPosition = new Vec3(0f, 0.25f + 0.5f * i, 0f);
            }
            shape?.Invoke(Prop);
            Item = Prop.AddComponent<DamageItem>();
            Player = Host.Scene.CreateNode("Player");
            Player.Tag = "Player";
            Player.AddComponent<CapsuleCollider>();
            // Without this frame the item would not have started, and children created later by a
            // test could still be taken for pieces.
            Host.Frame(Dt);
        }

        public GameHost Host { get; }
        public TestCar Car { get; }
        public SceneNode Prop { get; }
        public BoxCollider Box { get; }
        public SceneNode[] Pieces { get; }
        public DamageItem Item { get; }
        public SceneNode Player { get; }

        /// <summary>
        /// The velocity lies wholly along z, so its length equals relativeSpeed. Box is passed even
        /// after an earlier hit has destroyed it, which lets a test deliver a second hit. With no
        /// collider given, the car's box is the one that strikes.
        /// </summary>
        public void Hit(float relativeSpeed, Collider? by = null) =>
            Host.Scene.DispatchCollision(Prop, new Collision(Box, by ?? Car.Box, new Vec3(0f, 0f, relativeSpeed), Prop.Transform.Position, Vec3.Back));

        /// <summary>
        /// Rounds to the nearest whole frame, so a float quotient that lands just under a whole
        /// number doesn't lose a frame to truncation.
        /// </summary>
        public void RunSeconds(float seconds) => Host.Run((int)MathF.Round(seconds / Dt), Dt);

        /// <summary>Runs until just past <paramref name="seconds"/> from now, checking the pieces are released then and not before.</summary>
        public void AssertReleasedAfter(float seconds)
        {
            // For 10 s the pieces must still be broken at 9.9 s and bare at 10.1 s. The margin of
            // 0.1 s on either side absorbs frame rounding.
            RunSeconds(seconds - 0.1f);
            Assert.All(Pieces, piece => Assert.True(IsBroken(piece)));
            RunSeconds(0.2f);
            Assert.All(Pieces, piece => Assert.True(IsBare(piece)));
        }

        /// <summary>
        /// Not the opposite of IsBare: a piece holding just one of the two components satisfies
        /// neither, so a half-finished break or release fails both checks.
        /// </summary>
        public bool IsBroken(SceneNode piece) => piece.GetComponent<Body>() is not null && piece.GetComponent<MeshCollider>() is not null;

        public bool IsBare(SceneNode piece) => piece.GetComponent<Body>() is null && piece.GetComponent<MeshCollider>() is null;
    }

    [Fact]
    public void ACarHitAtExactlyTheDamageVelocityBreaksThePropIntoHeavyContinuousConvexPieces()
    {
        var rig = new Rig();
        // 30 is the inclusive limit: this hit breaks the prop, while 29.99 in the next test leaves
        // it whole.
        rig.Hit(30f);
        Assert.True(rig.Box.IsDestroyed);
        // The prop itself gains no body. The pieces move on their own bodies yet remain its
        // children.
        Assert.Null(rig.Prop.GetComponent<Body>());
        Assert.All(rig.Pieces, piece =>
        {
            Body body = piece.GetComponent<Body>()!;
            Assert.Equal((100f, CollisionDetection.Continuous), (body.Mass, body.CollisionDetection));
            Assert.True(piece.GetComponent<MeshCollider>()!.Convex);
            Assert.Same(rig.Prop, piece.Parent);
        });
        Assert.Empty(rig.Host.Log.Lines);
    }

    /// <summary>
    /// The first row fails on speed alone, the others on the tag alone. The lower-case row shows
    /// that the tag comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Car", 29.99f)]
    [InlineData("Player", 500f)]
    [InlineData("car", 500f)]
    [InlineData("", 500f)]
    public void SlowerHitsAndHitsByAnythingNotTaggedCarLeaveThePropWhole(string tag, float relativeSpeed)
    {
        var rig = new Rig();
        rig.Player.Tag = tag;
        // The car's own box strikes only in the "Car" row; otherwise the player's capsule does,
        // carrying the tag set above.
        rig.Hit(relativeSpeed, tag == "Car" ? rig.Car.Box : rig.Player.GetComponent<CapsuleCollider>());
        Assert.False(rig.Box.IsDestroyed);
        Assert.All(rig.Pieces, piece => Assert.True(rig.IsBare(piece)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NewPiecesAlwaysPassThroughTheCarWheelsAndThroughItsBoxOnlyWhenAsked(bool ignoreCarCollision)
    {
        var rig = new Rig();
        // Set after the item has started and still obeyed, so the flag is read at the hit.
        rig.Item.ignoreCarCollision = ignoreCarCollision;
        rig.Hit(40f);
        PhysicsWorld physics = rig.Host.Scene.Physics;
        Assert.All(rig.Pieces, piece =>
        {
            MeshCollider collider = piece.GetComponent<MeshCollider>()!;
            Assert.All(rig.Car.Wheels, wheel => Assert.True(physics.IsIgnoring(wheel, collider)));
            Assert.Equal(ignoreCarCollision, physics.IsIgnoring(rig.Car.Box, collider));
        });
    }

    [Fact]
    public void PiecesThatHadABodyOrMeshColliderKeepTheirsAndLoseThemAtReleaseLikeTheOthers()
    {
        MeshCollider? ownCollider = null;
        // Piece 0 brings only a body and piece 1 only a mesh collider, so each lacks the other
        // component and piece 2 lacks both.
        var rig = new Rig(shape: prop =>
        {
            Body own = prop.GetChild(0).AddComponent<Body>();
            own.Mass = 5f;
            ownCollider = prop.GetChild(1).AddComponent<MeshCollider>();
        });
        rig.Hit(40f);
        Body kept = rig.Pieces[0].GetComponent<Body>()!;
        // A body that was already there keeps its mass of 5 and its discrete detection instead of
        // taking 100 and continuous.
        Assert.Equal((5f, CollisionDetection.Discrete), (kept.Mass, kept.CollisionDetection));
        Assert.Same(ownCollider, rig.Pieces[1].GetComponent<MeshCollider>());
        Assert.False(ownCollider!.Convex);
        // The wheel ignore pairs are made only for colliders the item adds, so the piece's own
        // collider still meets the wheels.
        Assert.All(rig.Car.Wheels, wheel => Assert.False(rig.Host.Scene.Physics.IsIgnoring(wheel, ownCollider)));
        // Body and collider are decided separately: piece 1 keeps its collider and still receives
        // a new body.
        Assert.Equal(100f, rig.Pieces[1].GetComponent<Body>()!.Mass);
        rig.AssertReleasedAfter(10f);
    }

    [Fact]
    public void ASecondBreakingHitRestartsTheReleaseCountdownFromZero()
    {
        var rig = new Rig();
        rig.Hit(40f);
        rig.RunSeconds(6f);
        // The first countdown would end 4 s after this hit. The pieces must instead last 9.9 s
        // from here, which is 15.9 s after the first hit.
        rig.Hit(40f);
        rig.AssertReleasedAfter(10f);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void TheReleaseDelayIsTheOneReadAtTheHit()
    {
        var rig = new Rig();
        rig.Hit(40f);
        // Had the delay been read during the countdown, the pieces would be bare long before the
        // check at 9.9 s.
        rig.Item.releaseTime = 1f;
        rig.AssertReleasedAfter(10f);
    }

    [Fact]
    public void ReleasedPiecesBecomeBodiesAgainOnAnotherBreakingHit()
    {
        var rig = new Rig();
        rig.Hit(40f);
        // Just past the 10 s release, so the second hit meets bare pieces.
        rig.RunSeconds(10.1f);
        rig.Hit(40f);
        Assert.All(rig.Pieces, piece => Assert.True(rig.IsBroken(piece)));
    }

    [Fact]
    public void DescendantsInactiveAtStartOrAddedLaterNeverBecomePieces()
    {
        var rig = new Rig(shape: prop =>
        {
            prop.GetChild(1).SetActive(false);
            prop.Scene.CreateNode("Shard", prop.GetChild(2));
        });
        // Both nodes are created after the item has started, one below the inactive piece and one
        // directly below the prop.
        SceneNode hiddenChild = rig.Host.Scene.CreateNode("Hidden child", rig.Pieces[1]);
        SceneNode late = rig.Host.Scene.CreateNode("Late", rig.Prop);
        // Activating the piece before the hit doesn't help it: being inactive at the start has
        // already ruled it out.
        rig.Pieces[1].SetActive(true);
        rig.Hit(40f);
        Assert.True(rig.IsBroken(rig.Pieces[0]));
        Assert.True(rig.IsBare(rig.Pieces[1]));
        Assert.True(rig.IsBare(hiddenChild));
        Assert.True(rig.IsBare(late));
        // The shard sits a level below piece 2 and has no mesh renderer, yet it breaks too, so the
        // search goes deeper than direct children.
        Assert.True(rig.IsBroken(rig.Pieces[2].GetChild(0)));
    }

    [Fact]
    public void APropWithoutChildrenOnlyLosesItsBoxColliderAndItsCountdownRemovesNothing()
    {
        var rig = new Rig(pieces: 0);
        rig.Hit(40f);
        Assert.True(rig.Box.IsDestroyed);
        rig.RunSeconds(11f);
        // The box collider is gone and only the damage item remains, even after 11 s have carried
        // the countdown past its end.
        Assert.Single(rig.Prop.Components);
        Assert.Empty(rig.Host.Log.Lines);
    }
}
