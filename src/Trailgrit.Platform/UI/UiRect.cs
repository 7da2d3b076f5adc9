using System.Numerics;

namespace Trailgrit.Platform.UI;

/// <summary>An axis-aligned rectangle, x rightwards and y downwards from the top-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Size => new(Width, Height);

    /// <summary>Inside or on the left and top edges; a point on the right or bottom edge belongs to the neighbour.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public UiRect Scaled(float scale) => new(X * scale, Y * scale, Width * scale, Height * scale);
}
