namespace Axle.Host;

public enum LightKind
{
    Point,
    Spot,
}

/// <summary>A point or spot light; spot lights shine along the node's forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness; 0 is off.</summary>
    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;
}
