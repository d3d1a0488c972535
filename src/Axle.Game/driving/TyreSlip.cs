using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// How hard a tyre slides, from 0 (gripping) to 1 (sliding flat out): the sideways slip past the angle where a
/// tyre stops gripping and starts to scrub, or the forward slip of a spinning or locked wheel, whichever is more;
/// faded in over walking speed, where slip figures mean little. Squeal, skid marks and tyre smoke follow it.
/// </summary>
public static class TyreSlip
{
    private const float GripAngle = 0.12f;
    private const float SlideAngle = 0.45f;
    private const float GripRatio = 0.25f;
    private const float SlideRatio = 0.8f;
    private const float StillSpeed = 1.5f;
    private const float RollingSpeed = 4f;

    public static float Sliding(in GroundContact contact, float groundSpeed)
    {
        float sideways = Scalar.InverseLerp(GripAngle, SlideAngle, MathF.Abs(contact.SidewaysSlip));
        float forward = Scalar.InverseLerp(GripRatio, SlideRatio, MathF.Abs(contact.ForwardSlip));
        return MathF.Max(sideways, forward) * Scalar.InverseLerp(StillSpeed, RollingSpeed, groundSpeed);
    }

    /// <summary>The hardest slide among <paramref name="wheels"/> on the ground, for a car moving at <paramref name="groundSpeed"/>.</summary>
    public static float Hardest(PhysicsWheel[] wheels, float groundSpeed)
    {
        float hardest = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].Exists() && wheels[i].TryGetGroundContact(out GroundContact contact))
            {
                hardest = MathF.Max(hardest, Sliding(contact, groundSpeed));
            }
        }
        return hardest;
    }
}
