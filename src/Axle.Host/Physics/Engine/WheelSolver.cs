using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// Runs the wheels of one body for one physics step, before the engine integrates it. All wheels first read the
/// ground with the body as it stands, so the loads are known, then the tyres work out their forces phase by phase
/// across all wheels and each pushes with its share of the body (its load over the total), which keeps the hold-still forces of four wheels from adding up to four times
/// what the body needs. The tyres roll against resistance while no wheel of the body is driven.
/// </summary>
internal static class WheelSolver
{
    public static void Step(PhysicsWorld world, Body body, float step)
    {
        RigidBody rigid = body.Rigid!;
        List<PhysicsWheel> wheels = body.Wheels;
        JQuaternion orientation = rigid.Orientation;
        var pose = new CarrierPose(rigid.Position - JVector.Transform(body.ComOffset, orientation), orientation);
        float suspended = body.Mass / wheels.Count;
        float totalLoad = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].Sense(world, rigid, pose, suspended);
            totalLoad += wheels[i].Load;
        }
        if (rigid.MotionType != MotionType.Dynamic)
        {
            return;
        }
        bool coasting = true;
        for (int i = 0; i < wheels.Count; i++)
        {
            coasting &= wheels[i].MotorTorque == 0f;
        }
        // Phase by phase over all wheels (see PhysicsWheel.AlignWithGround).
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].AlignWithGround(pose, step);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].MeasureSlips(step);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].GripFromSlips();
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].UpdateSpin(step, coasting);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            float share = totalLoad > 0f ? wheels[i].Load / totalLoad : 0f;
            wheels[i].PushBody(rigid, share, step);
        }
    }
}
