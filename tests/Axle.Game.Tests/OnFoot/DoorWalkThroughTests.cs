/*
 * Walks a player through a door's trigger zone and samples the door's yaw on the way, with the
 * physics raising the trigger events itself. The yaw is recorded in two bands of Z, one before the
 * zone and one well inside it, and read once more after the walk. The door must be still in the
 * first band, reach 90 degrees in the second and be back at 0 at the end.
 */
using Axle.Game.OnFoot;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

/// <summary>A door on the real physics and animation: a walker passing its zone opens it and, gone, closes it.</summary>
public class DoorWalkThroughTests
{
    /// <summary>
    /// Also sets the sampling bands: before the zone means Z below -4, inside means Z between -2
    /// and 2. The unit left out on either side of the edge keeps the moment of contact out of both.
    /// </summary>
    private const float ZoneRadius = 3f;

    [Fact]
    public void WalkingThroughTheZoneSwingsTheDoorOpenAndLeavingSwingsItShut()
    {
        Transform door = null!;
        Transform walker = null!;
        GameHost host = TestHost.Create(scene =>
        {
            TestWorld.Ground(scene);
            SceneNode hinge = scene.CreateNode("Door");
            AnimationPlayer anim = hinge.AddComponent<AnimationPlayer>();
            anim.DefaultClip = new AnimationClip("open", [
                new AnimationKey(0f, Vec3.Zero, Quat.Identity),
                new AnimationKey(0.5f, Vec3.Zero, Quat.Euler(0f, 90f, 0f))]);
            SphereCollider zone = hinge.AddComponent<SphereCollider>();
            zone.IsTrigger = true;
            zone.Radius = ZoneRadius;
            hinge.AddComponent<Door>();
            door = hinge.Transform;

            SceneNode player = scene.CreateNode("Player");
            player.Tag = "Player";
            player.Transform.Position = new Vec3(1f, 0.1f, -8f);
            player.AddComponent<CharacterCapsule>().Center = new Vec3(0f, 1f, 0f);
            player.AddComponent<CharacterControl>().speed = 4f;
            scene.CreateNode("Camera", player);
            walker = player.Transform;
        });
        HeldInput.On(host).Axis("Vertical", 1f);

        float widestBeforeZone = 0f, widestInZone = 0f;
        // The frame limit ends the loop even if the walker gets stuck; the yaw checks then fail if
        // it never reached the inner band.
        for (int i = 0; i < 300 && walker.Position.Z < 8f; i++)
        {
            host.Frame(TestWorld.Dt);
            float yaw = door.EulerAngles.Y;
            if (walker.Position.Z < -ZoneRadius - 1f)
            {
                widestBeforeZone = MathF.Max(widestBeforeZone, yaw);
            }
            else if (MathF.Abs(walker.Position.Z) < ZoneRadius - 1f)
            {
                widestInZone = MathF.Max(widestInZone, yaw);
            }
        }
        // Leaves time for the closing swing to finish before the final yaw is read.
        host.Run(40, TestWorld.Dt);

        Assert.Equal(0f, widestBeforeZone);
        Assert.Equal(90f, widestInZone, 1);
        Assert.Equal(0f, door.EulerAngles.Y, 1);
        Assert.Empty(host.Log.Lines);
    }
}
