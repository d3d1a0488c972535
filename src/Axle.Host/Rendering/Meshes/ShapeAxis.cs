namespace Axle.Host;

/// <summary>The axis a built shape runs along (an extrusion, a loft) or turns about (a revolved shape).</summary>
public enum ShapeAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
