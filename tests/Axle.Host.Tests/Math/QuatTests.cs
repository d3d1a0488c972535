/*
 * Pins the conventions of the quaternion type: the order and direction of Euler turns, the meaning
 * of a product, the range of the angles read back, and interpolation, look rotation, inverse and
 * equality. Rotations are mostly compared by what they do to a vector, since the same rotation can
 * be written with different angles or with all signs reversed.
 */
using Axle.Host;

namespace Axle.Host.Tests.Math;

public class QuatTests
{
    /// <summary>
    /// Compares by distance, so rounding in any component is tolerated up to the given limit.
    /// </summary>
    private static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_TurnsZThenXThenY()
    {
        Quat q = Quat.Euler(30, 40, 50);
        // The rightmost factor reaches the vector first, so this product turns 50 about Z, then 30
        // about X, then 40 about Y.
        Quat product = Quat.AngleAxis(40, Vec3.Up) * Quat.AngleAxis(30, Vec3.Right) * Quat.AngleAxis(50, Vec3.Forward);
        Vec3 v = new(0.3f, -1.2f, 2.5f);
        AssertClose(product * v, q * v);

        // The reversed order must give a clearly different vector, or the check above would prove
        // nothing about order.
        Quat wrongOrder = Quat.AngleAxis(50, Vec3.Forward) * Quat.AngleAxis(30, Vec3.Right) * Quat.AngleAxis(40, Vec3.Up);
        Assert.True(((wrongOrder * v) - (q * v)).Length > 0.1f);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_PositiveYawTurnsRightAndPositivePitchTiltsDown(float x, float y, float z, float fx, float fy, float fz) =>
        AssertClose(new Vec3(fx, fy, fz), Quat.Euler(x, y, z) * Vec3.Forward);

    [Fact]
    public void Product_RightFactorActsInTheFrameOfTheLeft()
    {
        Quat yaw = Quat.Euler(0, 90, 0);
        Quat pitch = Quat.Euler(90, 0, 0);
        // Yaw to face +x, then pitch about the turned right axis (now -z): forward tilts down.
        AssertClose(Vec3.Down, (yaw * pitch) * Vec3.Forward);
        AssertClose(yaw * (pitch * Vec3.Forward), (yaw * pitch) * Vec3.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(89.9f, 45, 0)]
    [InlineData(0, 0, 0)]
    public void EulerAngles_TurnBackIntoTheSameRotation(float x, float y, float z)
    {
        // The check compares the rotations and not the angles, because another set of three angles
        // may describe the same turn.
        Quat q = Quat.Euler(x, y, z);
        Quat again = Quat.Euler(q.EulerAngles);
        Assert.True(Quat.Angle(q, again) < 0.05f, $"{q.EulerAngles}");
    }

    /// <summary>
    /// The rows with a pitch of 90 or -90 look straight down or up, where yaw and roll turn about
    /// the same line. The last row scales all four components, which must not change the yaw.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 1)]
    [InlineData(-10, -200, 5, 1)]
    [InlineData(90, 45, 0, 1)]
    [InlineData(-90, 300, 0, 1)]
    [InlineData(0, 0, 0, 1)]
    [InlineData(30, 123, -40, 2.5f)]
    public void Yaw_IsExactlyTheEulerAnglesY_AlsoStraightUpOrDownAndUnnormalised(float x, float y, float z, float scale)
    {
        Quat turn = Quat.Euler(x, y, z);
        Quat q = new(turn.X * scale, turn.Y * scale, turn.Z * scale, turn.W * scale);
        // There is no tolerance here: Yaw and EulerAngles.Y must give the identical float.
        Assert.Equal(q.EulerAngles.Y, q.Yaw);
        Assert.Equal(Wrapped(y), q.Yaw, 1);
    }

    /// <summary>
    /// The remainder in C# keeps the sign of its left operand, so 360 is added before the second
    /// one: -200 becomes 160, while 300 passes through 660 and comes back to 300.
    /// </summary>
    private static float Wrapped(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void EulerAngles_AreInZeroTo360()
    {
        Vec3 e = Quat.Euler(-10, -20, -30).EulerAngles;
        AssertClose(new Vec3(350, 340, 330), e, 1e-2f);
    }

    [Fact]
    public void Slerp_GoesTheShortWayAndClamps()
    {
        // Yaws of 10 and 350 lie 20 degrees apart across zero. Halfway along the short way faces
        // forward; the long way would face backward.
        Quat a = Quat.Euler(0, 10, 0);
        Quat b = Quat.Euler(0, 350, 0);
        Quat half = Quat.Slerp(a, b, 0.5f);
        AssertClose(Vec3.Forward, half * Vec3.Forward);
        Assert.True(Quat.Slerp(a, b, 2f) == b);
        Assert.True(Quat.Slerp(a, b, -1f) == a);
    }

    [Fact]
    public void LookRotation_PointsForwardWithUpNearTheHint()
    {
        Vec3 dir = new Vec3(1, -1, 2).Normalized;
        Quat q = Quat.LookRotation(dir, Vec3.Up);
        AssertClose(dir, q * Vec3.Forward);
        Assert.True(Vec3.Dot(q * Vec3.Up, Vec3.Up) > 0f);
        // The forward check leaves the roll open; comparing the right axis with up cross direction
        // fixes it.
        AssertClose(Vec3.Cross(Vec3.Up, dir).Normalized, q * Vec3.Right);
    }

    [Fact]
    public void LookRotation_StraightUpStillGivesAValidRotation()
    {
        // Direction and hint are parallel, so their cross product is zero and cannot supply a
        // right axis. Only the forward direction is checked, as the roll is not determined.
        Quat q = Quat.LookRotation(Vec3.Up, Vec3.Up);
        AssertClose(Vec3.Up, q * Vec3.Forward);
    }

    [Fact]
    public void Inverse_UndoesTheRotation()
    {
        Quat q = Quat.Euler(12, 34, 56);
        Vec3 v = new(1, 2, 3);
        AssertClose(v, q.Inverse * (q * v));
    }

    [Fact]
    public void Equality_TreatsQAndMinusQAsTheSameRotation()
    {
        Quat q = Quat.Euler(10, 20, 30);
        Assert.True(q == new Quat(-q.X, -q.Y, -q.Z, -q.W));
        // One degree of difference must still count as unequal, which limits how loose the
        // comparison may be.
        Assert.False(q == Quat.Euler(10, 21, 30));
    }
}
