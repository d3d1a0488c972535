/*
 * Runs fifty nested nodes, each with a behaviour that moves its node and steps a sequence, and
 * checks that frames after the warm-up allocate nothing.
 */
using Axle.Host;
using Axle.Host.Tests.Fixtures;

namespace Axle.Host.Tests.Frame;

public class AllocationTests
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected internal override void Start() => StartSequence("tick", Tick());

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Ticks++;
                // Odd ticks wait for a time and even ticks for the end of the frame, so both kinds
                // of wait fall inside the measured frames.
                yield return Ticks % 2 == 0 ? Wait.EndOfFrame : Wait.Seconds(0.01f);
            }
        }

        protected internal override void Update() => Transform.Position += Vec3.Up * Time.FrameTime;
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        GameHost host = TestHost.Create(s =>
        {
            for (int i = 0; i < 50; i++)
            {
                SceneNode parent = s.CreateNode($"n{i}");
                s.CreateNode("child", parent).AddComponent<Ticker>();
            }
        });
        Assert.Equal(0, Allocation.DuringFrames(host));
    }
}
