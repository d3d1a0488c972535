/*
 * Covers bodies left to gravity: a single box and a tall stack must come to rest, and an invalid
 * physics step must halt the simulation without harming it. The expected heights assume boxes one
 * metre tall standing on ground at y = 0.
 */
using Axle.Host;

namespace Axle.Host.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DroppedBox_ComesToRestOnTheGround()
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 3f, 0f));
        });
        host.Run(200, 0.02f);
        // The centre of a one-metre box rests at half its height, 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.52f);
        Assert.True(box.Velocity.Length < 0.01f, $"velocity {box.Velocity}");
    }

    [Fact]
    public void StackOfTenBoxes_StandsForTenSeconds()
    {
        var boxes = new Body[10];
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s);
            for (int i = 0; i < boxes.Length; i++)
            {
                // Boxes start 1 mm apart so that none overlaps its neighbour; the top centre
                // begins at 0.5 + 9 × 1.001 = 9.509.
                boxes[i] = PhysicsFixture.Box(s, $"Box{i}", new Vec3(0f, 0.5f + i * 1.001f, 0f));
            }
        });
        host.Run(500, 0.02f);
        for (int i = 0; i < boxes.Length; i++)
        {
            Vec3 p = boxes[i].Transform.Position;
            // For the top box the height check below accepts 9.35 to 9.519.
            Assert.True(MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"box {i} slid to {p}");
            // Resting contacts overlap by a few millimetres each, so the stack settles a little; a topple drops by metres.
            Assert.InRange(p.Y, 0.5f + i - 0.015f * (i + 1), 0.5f + i * 1.001f + 0.01f);
        }
    }

    [Fact]
    public void InvalidPhysicsStep_StopsPhysicsWithOneErrorLine_AndAValidOneResumes()
    {
        Body box = null!;
        GameHost host = PhysicsFixture.Host(s => box = PhysicsFixture.Box(s, "Box", new Vec3(0f, 3f, 0f)));
        host.Time.PhysicsStep = 0f;
        host.Run(10, 0.02f);
        // Compared exactly, since not a single step may have run.
        Assert.Equal(3f, box.Transform.Position.Y);
        // Ten frames ran with the bad step, yet the error is logged once and not once a frame.
        Assert.Single(host.Log.Lines);
        Assert.Contains("physics step is 0 s", host.Log.Lines[0], StringComparison.Ordinal);
        host.Time.PhysicsStep = 0.02f;
        host.Run(10, 0.02f);
        Assert.True(box.Transform.Position.Y < 3f);
    }
}
