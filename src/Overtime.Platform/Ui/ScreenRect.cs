using System.Numerics;

namespace Overtime.Platform.Ui;

/// <summary>A rectangle in screen pixels, origin at the top left, y growing down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True for points inside, the left and top edges included.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The point at a fraction of the width and height (0,0 top left).</summary>
    public Vector2 PointAt(Vector2 unit) => new(X + (Width * unit.X), Y + (Height * unit.Y));
}
