/*
 * Builds small physics scenes, lets them run, then changes bodies, colliders or node transforms
 * between frames and checks what the following steps make of it. Scene callbacks hand bodies and
 * nodes out through captured locals, and host.Run(frames, seconds per frame) advances the game.
 * Physics moves in fixed steps of its own, so a frame may hold several steps or none, and the
 * interpolation and force tests rely on that. Many expected positions are worked out from the
 * number of steps taken, so frame counts and expected values must change together.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

/// <summary>Bodies changed while the game runs: centre of mass, moves by hand, interpolation, many added and removed at once.</summary>
public class BodyRuntimeTests
{
    [Fact]
    public void CentreOfMassChange_KeepsTheNodeWhereItIs_AndChangesHowTheBodyTurns()
    {
        Body plank = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            SceneNode node = s.CreateNode("Plank");
            node.Transform.Position = new Vec3(1f, 5f, 2f);
            node.AddComponent<BoxCollider>().Size = new Vec3(4f, 0.2f, 0.2f);
            plank = node.AddComponent<Body>();
            plank.UseGravity = false;
        });
        // Two frames run first, so the centre of mass changes on a body that is already being
        // simulated.
        host.Run(2, 0.02f);
        Assert.Equal(Vec3.Zero, plank.CenterOfMass);
        plank.CenterOfMass = new Vec3(1.5f, 0f, 0f);
        host.Run(2, 0.02f);
        Assert.Equal(new Vec3(1f, 5f, 2f), plank.Transform.Position);
        // Only the centre moves, from x = 1 to 1 + 1.5 = 2.5, while the node stays at x = 1.
        Assert.Equal(new Vec3(2.5f, 5f, 2f), plank.WorldCenterOfMass);
        // A push at the new centre moves the plank without turning it.
        plank.AddImpulseAtPosition(new Vec3(0f, 10f, 0f), plank.WorldCenterOfMass);
        host.Run(10, 0.02f);
        // An impulse through the centre of mass has no lever arm. Had the simulation kept the old
        // centre, the same push would act 1.5 m off it and spin the plank.
        Assert.True(plank.AngularVelocity.Length < 1e-4f, $"turning at {plank.AngularVelocity}");
        Assert.True(plank.Velocity.Y > 0f);
    }

    [Fact]
    public void TurningTheNodeByHand_TurnsTheBodyAndKeepsItsVelocity()
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 5f, 0f));
            box.UseGravity = false;
            box.Velocity = new Vec3(1f, 0f, 0f);
        });
        host.Run(5, 0.02f);
        // A half turn about Z would flip the velocity to -1 on X if it turned with the body, so
        // the check for +1 shows that velocity stays in world space.
        Quat turned = Quat.Euler(0f, 0f, 180f);
        box.Transform.Rotation = turned;
        host.Run(1, 0.02f);
        Assert.Equal(turned, box.Rotation);
        Assert.Equal(1f, box.Velocity.X, 3);
    }

    [Fact]
    public void NodeMovedByHand_AsleepOrInTheWorldOrLeftOut_IsFollowedOnceAndOnlyThen()
    {
        Body resting = null!, flying = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            resting = PhysicsFixture.Box(s, "Resting", new Vec3(0f, 0.5f, 0f));
            flying = PhysicsFixture.Box(s, "Flying", new Vec3(10f, 5f, 0f));
            flying.UseGravity = false;
            flying.Velocity = new Vec3(1f, 0f, 0f);
        });
        host.Run(300, 0.02f); // long enough for the resting box to fall asleep
        Assert.Equal(0.5f, resting.Transform.Position.Y, 2);

        // Writing the transform of a sleeping body has to wake it, or it would hang at y = 4
        // instead of falling.
        resting.Transform.Position = new Vec3(3f, 4f, 0f);
        flying.Transform.Position = new Vec3(-10f, 5f, 0f);
        host.Run(1, 0.02f);
        Assert.Equal(3f, resting.WorldCenterOfMass.X, 3);
        // One step of falling is 9.81 × 0.02² ≈ 0.004 m, which gives about 3.996.
        Assert.InRange(resting.Transform.Position.Y, 3.99f, 4f);
        Assert.Equal(-10f + 0.02f, flying.Transform.Position.X, 3);
        // Moved once: the next frames go on from there (falling, flying) rather than back to the hand's pose.
        host.Run(10, 0.02f);
        // Eleven steps after the move the fall is 0.003924 × 66 ≈ 0.26 m, so the box is near 3.74.
        // A pose applied again in later frames would hold it close to 4.
        Assert.InRange(resting.Transform.Position.Y, 3.6f, 3.9f);
        Assert.Equal(-10f + 0.22f, flying.Transform.Position.X, 3);

        // Moved while out of the world: it comes back where its node now stands.
        flying.Node.SetActive(false);
        host.Run(1, 0.02f);
        flying.Transform.Position = new Vec3(20f, 5f, 0f);
        flying.Node.SetActive(true);
        host.Run(1, 0.02f);
        // The looser precision leaves room for the 0.02 m flown in the frame that brings the body
        // back.
        Assert.Equal(20f, flying.WorldCenterOfMass.X, 1);
    }

    [Fact]
    public void Interpolation_DrawsBetweenTheLastTwoSteps_WhilePhysicsKeepsTheTruePose()
    {
        Body smooth = null!, plain = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            smooth = PhysicsFixture.Box(s, "Smooth", new Vec3(0f, 5f, 0f));
            plain = PhysicsFixture.Box(s, "Plain", new Vec3(5f, 5f, 0f));
            foreach (Body b in new[] { smooth, plain })
            {
                b.UseGravity = false;
                b.Velocity = new Vec3(0f, 0f, 1f);
            }
            smooth.Interpolation = BodyInterpolation.Interpolate;
        });
        host.Run(1, 0.02f);
        // This frame is half a physics step long, so it adds no step but moves the drawing time
        // on. At 1 m/s the last two steps lie 0.02 m apart, which puts their midpoint 0.01 m
        // behind the newer one.
        host.Run(1, 0.01f);
        // Half a step after the last step, the drawn pose is half way between the last two steps.
        Assert.Equal(plain.Transform.Position.Z - 0.01f, smooth.Transform.Position.Z, 4);
        // Interpolation changes the node's transform only. The world centre of mass comes from the
        // simulated pose and so agrees for both bodies.
        Assert.Equal(plain.WorldCenterOfMass.Z, smooth.WorldCenterOfMass.Z, 5);
    }

    [Fact]
    public void ManyPiecesGainingAndLosingBodiesInOneFrame_FallAndThenStayPut()
    {
        var pieces = new SceneNode[20];
        BoxCollider carBox = null!;
        PhysicsWheel wheel = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            SceneNode prop = s.CreateNode("Prop");
            prop.Transform.Position = new Vec3(0f, 2f, 0f);
            for (int i = 0; i < pieces.Length; i++)
            {
                pieces[i] = s.CreateNode($"Piece{i}", prop);
                // Lays the pieces out five to a row. Both integer operations happen before the
                // float multiplication: piece 7 gets column 2 and row 1, so (1.2, 0.6, 0).
                pieces[i].Transform.LocalPosition = new Vec3(i % 5 * 0.6f, i / 5 * 0.6f, 0f);
                pieces[i].Transform.LocalScale = new Vec3(0.5f, 0.5f, 0.5f);
                pieces[i].AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Box();
            }
            SceneNode car = s.CreateNode("Car");
            car.Transform.Position = new Vec3(30f, 1f, 0f);
            carBox = car.AddComponent<BoxCollider>();
            wheel = s.CreateNode("Wheel", car).AddComponent<PhysicsWheel>();
        });
        host.Run(2, 0.02f);
        foreach (SceneNode piece in pieces)
        {
            Body body = piece.AddComponent<Body>();
            body.Mass = 100f;
            body.CollisionDetection = CollisionDetection.Continuous;
            // No mesh is assigned here. The log stays empty below, so the collider must take the
            // mesh of the MeshRenderer on its node; without one it would log an error, as the next
            // test shows.
            MeshCollider mesh = piece.AddComponent<MeshCollider>();
            mesh.Convex = true;
            // The pair is named in the same frame the collider is created, before a step has run
            // with it, and must still be known 150 frames later.
            host.Scene.Physics.IgnoreCollision(carBox, mesh);
            host.Scene.Physics.IgnoreCollision(wheel, mesh);
        }
        host.Run(150, 0.02f);
        Assert.Empty(host.Log.Lines);
        foreach (SceneNode piece in pieces)
        {
            // The rows start at heights 2 to 3.8, so staying under 1.8 proves that even the lowest
            // row fell, and 0.2 rules out sinking into the ground.
            Assert.InRange(piece.Transform.Position.Y, 0.2f, 1.8f);
            Assert.True(host.Scene.Physics.IsIgnoring(wheel, piece.GetComponent<MeshCollider>()!));
        }
        // The positions are taken before the bodies go, to show that losing a body leaves the node
        // where physics last put it.
        Vec3[] rested = Array.ConvertAll(pieces, p => p.Transform.Position);
        foreach (SceneNode piece in pieces)
        {
            piece.GetComponent<Body>()!.Destroy();
            piece.GetComponent<MeshCollider>()!.Destroy();
        }
        host.Run(100, 0.02f);
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.Equal(rested[i], pieces[i].Transform.Position);
        }
        // The ray ends 0.1 m above the first piece's old centre, inside the space its collider
        // filled but short of the ground, so a hit would mean a collider was left behind.
        Assert.False(host.Scene.Physics.TryRayCast(rested[0] + Vec3.Up * 3f, Vec3.Down, 2.9f, out _));
    }

    [Fact]
    public void MeshColliderWithoutAMesh_ReportsTheNodeAndCollidesWithNothing()
    {
        GameHost host = PhysicsFixture.Host(s => s.CreateNode("Rock").AddComponent<MeshCollider>());
        host.Run(1, 0.02f);
        Assert.Collection(host.Log.Lines, line => Assert.StartsWith("error: Rock#MeshCollider: no mesh to collide with", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN has its own row because a plain "mass &lt;= 0" test is false for it and would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NonPositiveMass_IsRefused(float mass)
    {
        GameHost host = PhysicsFixture.Host(s => s.CreateNode("Box").AddComponent<Body>());
        Body body = host.Scene.FindByPath("Box")!.GetComponent<Body>()!;
        Assert.Throws<ArgumentException>(() => body.Mass = mass);
        // A refused value must leave the earlier mass in place, here the default of 1.
        Assert.Equal(1f, body.Mass);
    }

    /// <summary>
    /// With 0.02 s steps, a frame at 20 per second holds two or three steps, while at 200 per
    /// second about four frames share one. A force added in a frame without a step must therefore
    /// be kept, and one added in a long frame must act over the whole frame.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void ForceAddedEveryFrame_GivesForceOverMassTimesTime_AtAnyFrameRate(float framesPerSecond)
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 5f, 0f), mass: 4f);
            box.UseGravity = false;
            box.AngularDrag = 0f;
        });
        int frames = (int)framesPerSecond;
        for (int i = 0; i < frames; i++)
        {
            box.AddForce(new Vec3(8f, 0f, 0f));
            box.AddTorque(new Vec3(0f, 1f, 0f));
            host.Run(1, 1f / framesPerSecond);
        }
        // One second of 8 N on 4 kg, however the second is cut into frames.
        Assert.Equal(2f, box.Velocity.X, 3);
        Assert.True(box.AngularVelocity.Y > 0f);
    }
}
