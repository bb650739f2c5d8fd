using System.Numerics;

namespace Overtime.Platform.Physics;

/// <summary>A box of <see cref="Size"/> in the object's space, centred on <see cref="Collider.Center"/>; oriented with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    private Vector3 _seenSize;

    private protected override bool ShapeFieldsChanged() => Size != _seenSize;

    private protected override void RememberShapeFields() => _seenSize = Size;

    private protected override void BuildShape(in Matrix4x4 world)
    {
        float sx = AxisOf(world, 0, out var ax);
        float sy = AxisOf(world, 1, out var ay);
        float sz = AxisOf(world, 2, out var az);
        var size = Vector3.Abs(Size);
        SetBox(new OrientedBox
        {
            Center = Vector3.Transform(Center, world),
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = new Vector3(size.X * sx, size.Y * sy, size.Z * sz) * 0.5f,
        });
    }
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private float _seenRadius;

    private protected override bool ShapeFieldsChanged() => Radius != _seenRadius;

    private protected override void RememberShapeFields() => _seenRadius = Radius;

    private protected override void BuildShape(in Matrix4x4 world)
    {
        float scale = MathF.Max(AxisOf(world, 0, out _), MathF.Max(AxisOf(world, 1, out _), AxisOf(world, 2, out _)));
        var c = Vector3.Transform(Center, world);
        SetRound(c, c, MathF.Abs(Radius) * scale);
    }
}

/// <summary>Which of the object's axes a capsule runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule along one of the object's axes. <see cref="Height"/> is the full length, end caps included;
/// a height below twice the radius leaves a sphere. Navigation agents carry one with <see cref="Collider.IsMoving"/>
/// set, which makes them bodies that meet trigger volumes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;

    private float _seenRadius;
    private float _seenHeight;
    private CapsuleAxis _seenDirection;

    private protected override bool ShapeFieldsChanged() =>
        Radius != _seenRadius || Height != _seenHeight || Direction != _seenDirection;

    private protected override void RememberShapeFields()
    {
        _seenRadius = Radius;
        _seenHeight = Height;
        _seenDirection = Direction;
    }

    private protected override void BuildShape(in Matrix4x4 world)
    {
        int axis = Direction is CapsuleAxis.X or CapsuleAxis.Y or CapsuleAxis.Z ? (int)Direction : 1;
        float along = AxisOf(world, axis, out var dir);
        float across = MathF.Max(AxisOf(world, (axis + 1) % 3, out _), AxisOf(world, (axis + 2) % 3, out _));
        float radius = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * 0.5f * along, radius);
        var c = Vector3.Transform(Center, world);
        var offset = dir * (half - radius);
        SetRound(c - offset, c + offset, radius);
    }
}
