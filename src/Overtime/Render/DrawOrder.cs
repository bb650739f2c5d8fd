using System.Numerics;

namespace Overtime.Render;

/// <summary>How near a shape comes to the eye, for drawing the nearest first, and whether the camera sees it at all.</summary>
public static class DrawOrder
{
    /// <summary>The shape's world-space bounding box as centre and half extents.</summary>
    public static (Vector3 Centre, Vector3 Extent) Bounds(PrimitiveKind kind, in Matrix4x4 world)
    {
        var half = HalfSize(kind);
        // Rows are the world axes of the shape's x, y and z; the box's half extent on each world axis sums them.
        var extent = new Vector3(
            MathF.Abs(world.M11 * half.X) + MathF.Abs(world.M21 * half.Y) + MathF.Abs(world.M31 * half.Z),
            MathF.Abs(world.M12 * half.X) + MathF.Abs(world.M22 * half.Y) + MathF.Abs(world.M32 * half.Z),
            MathF.Abs(world.M13 * half.X) + MathF.Abs(world.M23 * half.Y) + MathF.Abs(world.M33 * half.Z));
        return (world.Translation, extent);
    }

    /// <summary>
    /// Squared distance from the eye to the shape's world-space bounding box: 0 when the eye is inside it. The
    /// box, not the centre, so a long wall or a floor counts as near when any of it is near.
    /// </summary>
    public static float DistanceSquaredToBounds(PrimitiveKind kind, in Matrix4x4 world, Vector3 eye)
    {
        var (centre, extent) = Bounds(kind, world);
        return DistanceSquaredToBox(centre, extent, eye);
    }

    /// <summary>The same for a box already found by <see cref="Bounds"/>.</summary>
    public static float DistanceSquaredToBox(Vector3 centre, Vector3 extent, Vector3 eye)
    {
        var outside = Vector3.Max(Vector3.Abs(eye - centre) - extent, Vector3.Zero);
        float d = outside.LengthSquared();
        return float.IsFinite(d) ? d : float.MaxValue;
    }

    /// <summary>Half size of each unit mesh in its own space.</summary>
    public static Vector3 HalfSize(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Cylinder or PrimitiveKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveKind.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveKind.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };
}
