/*
 * Walks a character capsule through small worlds of boxes and checks where it ends up, how fast it
 * reports moving and whether it is grounded. The nested Walker owns the host and the capsule: its
 * constructor builds ground, obstacles and capsule, lets the capsule settle, and Walk then
 * alternates one host frame with one Move. Block places the static obstacles. Expected stopping
 * points follow from obstacle faces and from the capsule sizes set in Walker, so changing those
 * sizes shifts many of the ranges.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class CapsuleTests
{
    private const float Dt = 0.02f;

    private sealed class Walker
    {
        /// <summary>
        /// The world callback runs after the ground and before the walker is created. Settling is
        /// made of zero-velocity moves; pass zero settle frames when the motion from the very start
        /// is what the test measures.
        /// </summary>
        public Walker(Action<Scene>? world = null, Vec3? start = null, int settleFrames = 5)
        {
            Host = PhysicsFixture.Host(s =>
            {
                PhysicsFixture.Ground(s);
                world?.Invoke(s);
                SceneNode node = s.CreateNode("Walker");
                node.Transform.Position = start ?? Vec3.Zero;
                Capsule = node.AddComponent<CharacterCapsule>();
                Capsule.Height = 1.8f;
                Capsule.Radius = 0.4f;
                Capsule.SkinWidth = 0.04f;
                Capsule.StepOffset = 0.3f;
                // Half the height of 1.8 puts the capsule's bottom at the node's origin, so
                // Position.Y reads as the height of the feet.
                Capsule.Center = new Vec3(0f, 0.9f, 0f);
            });
            Walk(Vec3.Zero, settleFrames);
        }

        public GameHost Host { get; }
        public CharacterCapsule Capsule { get; private set; } = null!;
        public Vec3 Position => Capsule.Transform.Position;

        /// <summary>
        /// Velocity is in metres per second, not a displacement. A frame runs before its Move, so
        /// the move follows the frame time just set, and the capsule moves once per frame.
        /// </summary>
        public void Walk(Vec3 velocity, int frames, float frameTime = Dt)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Run(1, frameTime);
                Capsule.Move(velocity);
            }
        }
    }

    private static void Block(Scene s, string name, Vec3 centre, Vec3 size, Quat? rotation = null)
    {
        SceneNode node = s.CreateNode(name);
        node.Transform.Position = centre;
        node.Transform.Rotation = rotation ?? Quat.Identity;
        node.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The last row shows the cap on long frames: a 1 s frame moves the capsule only 10/3 m, a
    /// third of a second's worth. Frames of 0.3 s are still covered in full, three of them making 9
    /// m.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 10f)]
    [InlineData(0.2f, 10f)]
    [InlineData(0.3f, 10f)]
    [InlineData(1f, 10f / 3f)]
    public void LongFrames_StillCoverSpeedTimesTime_UpToThePhysicsOfAFrame(float frameTime, float metresPerSecondOfFrameTime)
    {
        var w = new Walker(s =>
        {
            // A wall 5 cm thin across the way, 12 m ahead: no slice may carry the capsule through it.
            Block(s, "Wall", new Vec3(0f, 1f, 12.5f), new Vec3(4f, 2f, 0.05f));
        });
        Vec3 start = w.Position;
        int frames = (int)MathF.Round(1f / frameTime);
        w.Walk(new Vec3(0f, 0f, 10f), frames, frameTime);
        Assert.Equal(metresPerSecondOfFrameTime * frames * frameTime, w.Position.Z - start.Z, 1);
        Assert.Equal(10f, w.Capsule.Velocity.Z, 2);

        // Even the capped row has distance to spare: four frames of 3.33 m make 13.3 m, beyond the
        // wall. The upper bound is the wall's centre less the radius, 12.1.
        w.Walk(new Vec3(0f, 0f, 10f), 3 * frames, frameTime);
        Assert.InRange(w.Position.Z, 11f, 12.5f - 0.4f);
    }

    [Fact]
    public void Walking_CoversSpeedTimesTime_AndIgnoresTheVerticalPart()
    {
        var w = new Walker();
        Vec3 start = w.Position;
        w.Walk(new Vec3(0f, 30f, 5f), 100);
        Assert.True(w.Capsule.IsGrounded);
        Assert.Equal(10f, w.Position.Z - start.Z, 1);
        Assert.InRange(w.Position.Y, 0f, 0.05f);
        Assert.Equal(5f, w.Capsule.Velocity.Z, 2);
    }

    [Fact]
    public void WalkingIntoAWallAtAnAngle_StopsAtItAndSlidesAlong()
    {
        var w = new Walker(s => Block(s, "Wall", new Vec3(3f, 1f, 0f), new Vec3(1f, 2f, 40f)));
        w.Walk(new Vec3(3f, 0f, 3f), 100);
        // The wall's near face is at 3 - 0.5 = 2.5. The 0.06 below contact distance covers the
        // 0.04 skin and a little slack.
        Assert.InRange(w.Position.X, 2.5f - 0.4f - 0.06f, 2.5f - 0.4f);
        Assert.True(w.Position.Z > 5f, $"slid only to {w.Position}");
    }

    [Theory]
    [InlineData(0.28f, true)]
    [InlineData(0.32f, false)]
    public void Ledge_IsClimbedOnlyBelowTheStepOffset(float height, bool climbs)
    {
        // The ledge's front face is at z = 6 - 4 = 2, and the walk would cover 6 m unhindered, so
        // a blocked walker stops short of 2 - 0.4 = 1.6.
        var w = new Walker(s => Block(s, "Ledge", new Vec3(0f, height / 2f, 6f), new Vec3(10f, height, 8f)));
        w.Walk(new Vec3(0f, 0f, 2f), 150);
        if (climbs)
        {
            Assert.True(w.Position.Z > 3f, $"stuck at {w.Position}");
            Assert.InRange(w.Position.Y, height - 0.01f, height + 0.06f);
        }
        else
        {
            Assert.InRange(w.Position.Z, 1.4f, 2f - 0.4f);
            Assert.InRange(w.Position.Y, -0.01f, 0.06f);
        }
    }

    /// <summary>
    /// Walker sets no slope limit, so the rows bracket the default, which must lie between 40 and
    /// 50 degrees.
    /// </summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    public void Slope_IsWalkedUpOnlyBelowTheSlopeLimit(float degrees, bool climbs)
    {
        var w = new Walker(s => Block(s, "Slope", new Vec3(0f, 0f, 2.2f), new Vec3(10f, 0.2f, 20f), Quat.AngleAxis(-degrees, Vec3.Right)));
        w.Walk(new Vec3(0f, 0f, 2f), 150);
        if (climbs)
        {
            Assert.True(w.Position.Y > 1f, $"only reached {w.Position}");
        }
        else
        {
            Assert.True(w.Position.Y < 0.35f, $"climbed to {w.Position}");
        }
    }

    [Fact]
    public void WithNothingBelow_FallsUnderGravity()
    {
        // Settling is skipped because those frames would already be part of the fall; fifty frames
        // then make exactly one second, about 5.0 m.
        var w = new Walker(start: new Vec3(500f, 100f, 0f), settleFrames: 0);
        float top = w.Position.Y;
        w.Walk(Vec3.Zero, 50);
        // Velocity is stepped before position: ½·g·t² plus ½·g·Δt·t.
        float expected = 0.5f * 9.81f * 1f + 0.5f * 9.81f * Dt;
        Assert.False(w.Capsule.IsGrounded);
        Assert.InRange(top - w.Position.Y, expected * 0.97f, expected * 1.03f);
    }

    [Fact]
    public void DynamicBodyInTheWay_BlocksTheWalkerAndIsNotShoved()
    {
        Body crate = null!;
        var w = new Walker(s => crate = PhysicsFixture.Box(s, "Crate", new Vec3(0f, 0.5f, 3f), mass: 50f));
        w.Walk(new Vec3(0f, 0f, 3f), 100);
        // The crate's near face is at 2.5, and the walker would cover 6 m if nothing held it.
        Assert.InRange(w.Position.Z, 2.5f - 0.4f - 0.06f, 2.5f - 0.4f);
        Assert.Equal(3f, crate.Transform.Position.Z, 2);
    }

    [Fact]
    public void WalkingDownAWalkableSlope_StaysOnTheGroundEveryFrame()
    {
        // At z = -6 the slope's surface is near 5.6, so the walker drops about 0.9 m and lands
        // within the 60 settling frames.
        var w = new Walker(s => Block(s, "Slope", new Vec3(0f, 2f, 0f), new Vec3(10f, 0.2f, 20f), Quat.AngleAxis(30f, Vec3.Right)), start: new Vec3(0f, 6.5f, -6f), settleFrames: 60);
        Assert.True(w.Capsule.IsGrounded);
        float top = w.Position.Y;
        for (int i = 0; i < 100; i++)
        {
            // One frame at a time, so that a brief loss of contact is seen. A purely level move of
            // 0.06 m would leave the capsule about 0.035 m above a 30 degree slope.
            w.Walk(new Vec3(0f, 0f, 3f), 1);
            Assert.True(w.Capsule.IsGrounded, $"left the ground at frame {i}, {w.Position}");
        }
        Assert.True(w.Position.Y < top - 2f, $"did not go down: {w.Position}");
    }
}
