namespace Axle.Host;

/// <summary>A rectangle of four floats: x, y of its top-left corner (GUI coordinates, y down), width and height.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public readonly bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;

    public readonly Vec2 Center => new(X + 0.5f * Width, Y + 0.5f * Height);
}
