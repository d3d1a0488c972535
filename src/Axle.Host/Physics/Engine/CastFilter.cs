using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Axle.Host;

/// <summary>
/// What a cast skips: one engine body (the caster's own), colliders paired as ignored with
/// <see cref="IgnoringId"/>, stand-ins (character capsules), and surfaces whose normal leans further than <see cref="MinUp"/>
/// allows from <see cref="Up"/>.
/// </summary>
internal readonly record struct CastFilter(RigidBody? Exclude, int IgnoringId, bool SkipStandIns, JVector Up, float MinUp)
{
    public static CastFilter Excluding(RigidBody? body) => new(body, 0, false, JVector.UnitY, -2f);
}
