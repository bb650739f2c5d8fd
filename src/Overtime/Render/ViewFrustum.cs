using System.Numerics;

namespace Overtime.Render;

/// <summary>
/// The six planes of what a camera sees, from its row-vector view-projection matrix, for skipping shapes that
/// are wholly outside it. A software rasteriser pays for every submitted triangle, seen or not.
/// </summary>
public struct ViewFrustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    public static ViewFrustum From(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip space: -w <= x, y, z <= w with row vectors, so each plane is the fourth column plus or minus another.
        return new ViewFrustum
        {
            _left = new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            _right = new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            _bottom = new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            _top = new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            _near = new(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43),
            _far = new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
    }

    /// <summary>False only when the box is wholly behind one of the planes; a box it cannot judge counts as seen.</summary>
    public readonly bool Sees(Vector3 centre, Vector3 extent) =>
        !Outside(_left, centre, extent) && !Outside(_right, centre, extent) && !Outside(_bottom, centre, extent)
        && !Outside(_top, centre, extent) && !Outside(_near, centre, extent) && !Outside(_far, centre, extent);

    private static bool Outside(in Plane p, Vector3 centre, Vector3 extent)
    {
        float reach = MathF.Abs(p.Normal.X * extent.X) + MathF.Abs(p.Normal.Y * extent.Y) + MathF.Abs(p.Normal.Z * extent.Z);
        // NaN compares false, so a broken shape is drawn rather than silently lost.
        return Vector3.Dot(p.Normal, centre) + p.D + reach < 0f;
    }
}
