using System.Numerics;

namespace Overtime.Render;

/// <summary>The enlarged copy of a shape that is drawn behind it as its outline.</summary>
public static class OutlineHull
{
    /// <summary>Half size of each unit shape along its local axes, before the world matrix.</summary>
    public static Vector3 HalfExtents(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Cylinder or PrimitiveKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveKind.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveKind.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };

    /// <summary>
    /// The world matrix of a hull that sticks out `width` world units beyond the shape on every side. All shapes are
    /// convex and centred, so scaling about the centre is enough. Flat shapes are also pushed a hair away from
    /// the viewer so that the shape itself wins the depth test.
    /// </summary>
    public static Matrix4x4 Expand(PrimitiveKind kind, Matrix4x4 world, float width, Vector3 viewer)
    {
        var half = HalfExtents(kind);
        float fx = Factor(half.X, new Vector3(world.M11, world.M12, world.M13).Length(), width);
        float fy = Factor(half.Y, new Vector3(world.M21, world.M22, world.M23).Length(), width);
        float fz = Factor(half.Z, new Vector3(world.M31, world.M32, world.M33).Length(), width);
        var expanded = Matrix4x4.CreateScale(fx, fy, fz) * world;
        if (kind is PrimitiveKind.Plane or PrimitiveKind.Quad)
        {
            var away = world.Translation - viewer;
            float distance = away.Length();
            if (distance > 1e-5f)
            {
                expanded *= Matrix4x4.CreateTranslation(away / distance * MathF.Max(0.002f, distance * 0.002f));
            }
        }

        return expanded;
    }

    private static float Factor(float half, float axisLength, float width)
    {
        float size = half * axisLength;
        return size > 1e-6f ? 1f + MathF.Max(0f, width) / size : 1f;
    }
}
