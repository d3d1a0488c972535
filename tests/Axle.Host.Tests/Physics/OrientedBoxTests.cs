/*
 * Checks OrientedBox, a box-against-box overlap test, against the engine's general convex test.
 * TryPlace turns a shape and its pose into an OrientedBox, or returns false when the shape is no
 * true box; Overlaps then compares two placed boxes. The random test builds pairs through
 * RandomBox and has Compare ask both tests about them. The other tests pin down exact touching and
 * the shapes that TryPlace must refuse.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Axle.Host.Tests.Physics;

public class OrientedBoxTests
{
    /// <summary>A box, bare or in a wrapper that moves, turns and scales it along its axes, on a body at a random pose.</summary>
    private static (RigidBodyShape Shape, JVector Position, JQuaternion Orientation) RandomBox(Random random, float grow, bool wrapped)
    {
        // grow is applied after the draws and changes none of them, so equal seeds give the same
        // pair at any grow, with only the edges longer or shorter.
        JVector size = new(Next(random, 0.2f, 3f) * grow, Next(random, 0.2f, 3f) * grow, Next(random, 0.2f, 3f) * grow);
        var box = new BoxShape(size);
        RigidBodyShape shape = box;
        if (wrapped)
        {
            // The scale acts first, along the box's own axes, and the turn after it. The other way
            // round would shear the box, and TryPlace refuses a sheared one.
            JMatrix frame = JMatrix.CreateFromQuaternion(RandomTurn(random)) * JMatrix.CreateScale(Next(random, 0.5f, 2f), Next(random, 0.5f, 2f), Next(random, 0.5f, 2f));
            shape = new TransformedShape(box, new JVector(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)), frame);
        }
        return (shape, new JVector(Next(random, -2f, 2f), Next(random, -2f, 2f), Next(random, -2f, 2f)), RandomTurn(random));
    }

    /// <summary>
    /// Normalizing keeps the quaternion a pure turn.
    /// </summary>
    private static JQuaternion RandomTurn(Random random) =>
        JQuaternion.Normalize(new JQuaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));

    /// <summary>
    /// For 0.2 to 3, a draw of 0.5 gives 1.6.
    /// </summary>
    private static float Next(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);

    /// <summary>
    /// The engine's call takes both orientations before both positions, unlike the shape, position,
    /// orientation order used here.
    /// </summary>
    private static bool Engine(RigidBodyShape a, JVector pa, JQuaternion qa, RigidBodyShape b, JVector pb, JQuaternion qb) =>
        NarrowPhase.Overlap(a, b, qa, qb, pa, pb);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AgreesWithTheEnginesConvexTest_WhereverTheBoxesDoNotJustTouch(bool firstWrapped, bool secondWrapped)
    {
        var random = new Random(7);
        int overlapping = 0, apart = 0;
        for (int n = 0; n < 3000; n++)
        {
            int seed = random.Next();
            // The same pair a hair smaller and a hair larger: where the engine's answer differs, the boxes just touch.
            bool small = Compare(new Random(seed), 0.99f, firstWrapped, secondWrapped, out bool smallBoxes);
            // Only the smaller pair's box answer is compared with the engine's, but Compare still
            // checks here that the larger pair can be placed and gives the same answer in both
            // orders.
            bool large = Compare(new Random(seed), 1.01f, firstWrapped, secondWrapped, out _);
            if (small != large)
            {
                continue;
            }
            Assert.Equal(small, smallBoxes);
            overlapping += small ? 1 : 0;
            apart += small ? 0 : 1;
        }
        // Skipped pairs count on neither side, so this also fails if too many were skipped.
        Assert.True(overlapping > 300 && apart > 300, $"{overlapping} overlapping and {apart} apart: the sample tells little");
    }

    /// <summary>The engine's answer for a random pair scaled by <paramref name="grow"/>, and the box test's in <paramref name="boxes"/>.</summary>
    private static bool Compare(Random random, float grow, bool firstWrapped, bool secondWrapped, out bool boxes)
    {
        (RigidBodyShape a, JVector pa, JQuaternion qa) = RandomBox(random, grow, firstWrapped);
        (RigidBodyShape b, JVector pb, JQuaternion qb) = RandomBox(random, grow, secondWrapped);
        Assert.True(OrientedBox.TryPlace(a, pa, qa, out OrientedBox first));
        Assert.True(OrientedBox.TryPlace(b, pb, qb, out OrientedBox second));
        boxes = first.Overlaps(second);
        // The answer must not depend on which box asks.
        Assert.Equal(boxes, second.Overlaps(first));
        return Engine(a, pa, qa, b, pb, qb);
    }

    // A 2 m zone whose centre stands 1 m above a slab's top: resting on it, then a millimetre into it, then just clear.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.999f, true)]
    [InlineData(1.001f, false)]
    public void AZoneStandingOnTheGround_OverlapsOnlyOnceItSinksIn(float height, bool overlaps)
    {
        // The wrapper lifts the 2 m cube by 1 m, which puts its underside at the body's origin, at
        // y = height - 1.
        var zone = new TransformedShape(new BoxShape(2f), new JVector(0f, 1f, 0f));
        Assert.True(OrientedBox.TryPlace(zone, new JVector(3f, height - 1f, 0f), JQuaternion.Identity, out OrientedBox standing));
        // The slab is 1 m thick with its centre at -0.5, so its top is at y = 0. At height 0.999
        // the zone's underside is at -0.001 and overlaps; at exactly 0 the two only touch, which
        // counts as apart.
        Assert.True(OrientedBox.TryPlace(new BoxShape(new JVector(40f, 1f, 40f)), new JVector(0f, -0.5f, 0f), JQuaternion.Identity, out OrientedBox ground));
        Assert.Equal(overlaps, standing.Overlaps(ground));
    }

    [Fact]
    public void ShapesThatAreNoBox_OrASheared_One_AreLeftToTheEngine()
    {
        // The 0.5 off the diagonal leaves two of the box's axes no longer at right angles.
        var shear = new JMatrix(1f, 0.5f, 0f, 0f, 1f, 0f, 0f, 0f, 1f);
        Assert.False(OrientedBox.TryPlace(new SphereShape(1f), JVector.Zero, JQuaternion.Identity, out _));
        // A wrapper does not make a box: what it holds decides.
        Assert.False(OrientedBox.TryPlace(new TransformedShape(new SphereShape(1f), JVector.UnitX), JVector.Zero, JQuaternion.Identity, out _));
        Assert.False(OrientedBox.TryPlace(new TransformedShape(new BoxShape(1f), JVector.Zero, shear), JVector.Zero, JQuaternion.Identity, out _));
    }
}
