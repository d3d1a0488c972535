/*
 * Runs one crowded scene to show that steady frames allocate nothing and that two separately built
 * copies end in exactly the same state. BusyScene builds the nodes inside the fixture's callback,
 * then sets torque and steer, so both tests begin with cars under power. Walk pushes the walker
 * towards the trigger zone on each update, which brings trigger handling into the run.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Physics;

/// <summary>A busy physics scene: driving cars, loose boxes, a walker in a trigger zone.</summary>
public class SteadyStateTests
{
    private sealed class Walk : Behaviour
    {
        protected internal override void Update() => GetComponent<CharacterCapsule>()!.Move(new Vec3(1f, 0f, 0f));
    }

    private static GameHost BusyScene(out PhysicsCar[] cars)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local array and it
        // is handed to the caller at the end.
        var built = new PhysicsCar[3];
        GameHost host = PhysicsFixture.Host(s =>
        {
            PhysicsFixture.Ground(s, size: 2000f);
            for (int i = 0; i < built.Length; i++)
            {
                built[i] = PhysicsCar.Build(s, new Vec3(i * 5f, 0.6f, 0f));
                built[i].Body.Interpolation = BodyInterpolation.Interpolate;
            }
            for (int i = 0; i < 30; i++)
            {
                // Integer division stacks the boxes five across and six high: box 7 stands at x =
                // -20 + 2 = -18 and y = 0.5 + 1 = 1.5.
                PhysicsFixture.Box(s, $"Box{i}", new Vec3(-20f + i % 5, 0.5f + i / 5, 10f));
            }
            SceneNode zone = s.CreateNode("Zone");
            zone.Transform.Position = new Vec3(-10f, 1f, -10f);
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.Size = new Vec3(4f, 2f, 4f);
            box.IsTrigger = true;
            zone.AddComponent<Recorder>();
            SceneNode walker = s.CreateNode("Walker");
            walker.Transform.Position = new Vec3(-14f, 0f, -10f);
            walker.AddComponent<CharacterCapsule>().Center = new Vec3(0f, 1f, 0f);
            walker.AddComponent<Walk>();
        });
        foreach (PhysicsCar car in built)
        {
            car.Drive(300f);
            car.Steer(15f);
        }
        cars = built;
        return host;
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        GameHost host = BusyScene(out _);
        Assert.Equal(0, Allocation.DuringFrames(host, frames: 200, warmUp: 100, frameTime: 1f / 60f));
    }

    [Fact]
    public void SameSceneAndFrames_RepeatExactly()
    {
        GameHost first = BusyScene(out PhysicsCar[] a);
        GameHost second = BusyScene(out PhysicsCar[] b);
        first.Run(300, 1f / 60f);
        second.Run(300, 1f / 60f);
        for (int i = 0; i < a.Length; i++)
        {
            // Compared without tolerance on purpose: two runs that differ even in the last bit are
            // not a repeat.
            Assert.Equal(a[i].Position.X, b[i].Position.X);
            Assert.Equal(a[i].Position.Z, b[i].Position.Z);
            Assert.Equal(a[i].Body.Rotation.Y, b[i].Body.Rotation.Y);
        }
    }
}
