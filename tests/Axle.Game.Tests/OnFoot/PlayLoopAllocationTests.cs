/*
 * Checks that 100 frames of the play loop allocate nothing, first on foot and then in the car,
 * with 300 warm-up frames before each measurement.
 */
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

public class PlayLoopAllocationTests
{
    [Fact]
    public void WalkingLookingAndFollowingAllocateNothingOnceWarmedUpOnFootAndInTheCar()
    {
        var rig = new LoopRig();
        rig.Input.Axis("Vertical", 0.5f).Axis("Horizontal", 0.3f).Axis("Mouse X", 0.4f).Axis("Mouse Y", 0.1f);

        // Long enough for the runtime's tiered recompilation of the hot methods to have settled.
        rig.Run(300);
        AssertNoAllocation(rig);

        // Sent by hand, since the held axes have walked the player about and it need not be near
        // the car.
        rig.Notify(rig.Zone!, rig.Capsule, entered: true);
        rig.PressF();
        Assert.True(rig.Manager!.Entered);
        rig.Run(300);
        AssertNoAllocation(rig);
        Assert.Empty(rig.Host.Log.Lines);
    }

    private static void AssertNoAllocation(LoopRig rig)
    {
        // The delegate is created before During is entered, so it is not part of what is measured.
        Assert.Equal(0, Allocation.During(() => rig.Run(100)));
    }
}
