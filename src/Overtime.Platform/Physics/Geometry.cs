using System.Numerics;

namespace Overtime.Platform.Physics;

/// <summary>An oriented box: a centre, three unit axes and the half extents along them.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public readonly Vector3 ToLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 v) =>
        new(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public readonly Vector3 ToWorld(Vector3 local) => Center + DirectionToWorld(local);
}

/// <summary>Distance, overlap and ray tests for boxes and swept spheres (spheres and capsules as segments with a radius).</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-9f;
    private const int GoldenSteps = 28;
    private static readonly float InvPhi = (MathF.Sqrt(5f) - 1f) * 0.5f;

    public static bool AabbOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X &&
        minA.Y <= maxB.Y && maxA.Y >= minB.Y &&
        minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon)
        {
            return a;
        }
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of two segments; returns the squared distance between them.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Signed distance from a point in box space to the box surface: negative inside.</summary>
    public static float BoxSignedDistance(Vector3 local, Vector3 half)
    {
        var q = Vector3.Abs(local) - half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>
    /// The smallest signed distance from a segment to a box, and the segment point (in box space) where it is reached.
    /// The signed distance to a convex body is convex along a segment, so a golden-section search finds the minimum;
    /// the end points are tried as well because resting contacts usually sit there.
    /// </summary>
    public static float SegmentBox(in OrientedBox box, Vector3 a, Vector3 b, out Vector3 localPoint)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var half = box.Half;
        float best = BoxSignedDistance(la, half);
        localPoint = la;
        if (Vector3.DistanceSquared(la, lb) < 1e-12f)
        {
            return best;
        }
        float db = BoxSignedDistance(lb, half);
        if (db < best)
        {
            best = db;
            localPoint = lb;
        }
        var ab = lb - la;
        float lo = 0f;
        float hi = 1f;
        float x1 = hi - (InvPhi * (hi - lo));
        float x2 = lo + (InvPhi * (hi - lo));
        float f1 = BoxSignedDistance(la + (ab * x1), half);
        float f2 = BoxSignedDistance(la + (ab * x2), half);
        for (int i = 0; i < GoldenSteps; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (InvPhi * (hi - lo));
                f1 = BoxSignedDistance(la + (ab * x1), half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (InvPhi * (hi - lo));
                f2 = BoxSignedDistance(la + (ab * x2), half);
            }
        }
        float tm = (lo + hi) * 0.5f;
        var pm = la + (ab * tm);
        float fm = BoxSignedDistance(pm, half);
        if (fm < best)
        {
            best = fm;
            localPoint = pm;
        }
        return best;
    }

    /// <summary>
    /// The outward normal (world) and the nearest surface point (world) of a box seen from a point in box space.
    /// <paramref name="edge"/> tells a contact on an edge or corner from one on a face.
    /// </summary>
    public static void BoxSurface(in OrientedBox box, Vector3 local, out Vector3 normal, out Vector3 surface, out bool edge)
    {
        var half = box.Half;
        var clamped = Vector3.Clamp(local, -half, half);
        var outside = local - clamped;
        float len = outside.Length();
        if (len > 1e-7f)
        {
            int clampedAxes = (MathF.Abs(outside.X) > 1e-7f ? 1 : 0) + (MathF.Abs(outside.Y) > 1e-7f ? 1 : 0) + (MathF.Abs(outside.Z) > 1e-7f ? 1 : 0);
            edge = clampedAxes >= 2;
            normal = box.DirectionToWorld(outside / len);
            surface = box.ToWorld(clamped);
            return;
        }
        // Inside (or on the surface): leave through the nearest face.
        edge = false;
        var q = Vector3.Abs(local) - half;
        Vector3 n;
        Vector3 s = local;
        if (q.X >= q.Y && q.X >= q.Z)
        {
            float sign = local.X < 0f ? -1f : 1f;
            n = new Vector3(sign, 0f, 0f);
            s.X = sign * half.X;
        }
        else if (q.Y >= q.Z)
        {
            float sign = local.Y < 0f ? -1f : 1f;
            n = new Vector3(0f, sign, 0f);
            s.Y = sign * half.Y;
        }
        else
        {
            float sign = local.Z < 0f ? -1f : 1f;
            n = new Vector3(0f, 0f, sign);
            s.Z = sign * half.Z;
        }
        normal = box.DirectionToWorld(n);
        surface = box.ToWorld(s);
    }

    /// <summary>Separating-axis test of two oriented boxes (touching counts as overlap).</summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b)
    {
        var t = b.Center - a.Center;
        if (Separated(a, b, t, a.AxisX) || Separated(a, b, t, a.AxisY) || Separated(a, b, t, a.AxisZ) ||
            Separated(a, b, t, b.AxisX) || Separated(a, b, t, b.AxisY) || Separated(a, b, t, b.AxisZ))
        {
            return false;
        }
        return !(SeparatedCross(a, b, t, a.AxisX, b.AxisX) || SeparatedCross(a, b, t, a.AxisX, b.AxisY) || SeparatedCross(a, b, t, a.AxisX, b.AxisZ) ||
                 SeparatedCross(a, b, t, a.AxisY, b.AxisX) || SeparatedCross(a, b, t, a.AxisY, b.AxisY) || SeparatedCross(a, b, t, a.AxisY, b.AxisZ) ||
                 SeparatedCross(a, b, t, a.AxisZ, b.AxisX) || SeparatedCross(a, b, t, a.AxisZ, b.AxisY) || SeparatedCross(a, b, t, a.AxisZ, b.AxisZ));
    }

    private static bool SeparatedCross(in OrientedBox a, in OrientedBox b, Vector3 t, Vector3 u, Vector3 v)
    {
        var axis = Vector3.Cross(u, v);
        // Parallel edges: the face axes already decided.
        return axis.LengthSquared() > 1e-10f && Separated(a, b, t, axis);
    }

    private static bool Separated(in OrientedBox a, in OrientedBox b, Vector3 t, Vector3 axis)
    {
        float ra = Project(a, axis);
        float rb = Project(b, axis);
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
    }

    private static float Project(in OrientedBox box, Vector3 axis) =>
        (box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))) +
        (box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))) +
        (box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));

    /// <summary>Where a ray first enters an axis-aligned box, within the distance; an origin inside enters at 0.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxDistance)
    {
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float tmin = near.X > near.Y ? near.X : near.Y;
        tmin = tmin > near.Z ? tmin : near.Z;
        float tmax = far.X < far.Y ? far.X : far.Y;
        tmax = tmax < far.Z ? tmax : far.Z;
        // NaN from 0 * infinity (an origin on the slab of a flat box) compares false and keeps the candidate.
        return !(tmax < 0f) && !(tmin > tmax) && !(tmin > maxDistance);
    }

    /// <summary>A ray against a box; an origin inside the box misses.</summary>
    public static bool RayBox(in OrientedBox box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.DirectionToLocal(direction);
        var h = box.Half;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z)
        {
            return false;
        }
        float tmin = float.NegativeInfinity;
        float tmax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float hi = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }
        if (enterAxis < 0 || tmin < 0f)
        {
            return false;
        }
        distance = tmin;
        var local = enterAxis == 0 ? new Vector3(enterSign, 0f, 0f) : enterAxis == 1 ? new Vector3(0f, enterSign, 0f) : new Vector3(0f, 0f, enterSign);
        normal = box.DirectionToWorld(local);
        return true;
    }

    /// <summary>A ray against a segment swept by a radius (sphere or capsule); an origin inside misses.</summary>
    public static bool RayCapsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = radius * radius;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, origin), origin) < r2)
        {
            return false;
        }
        // The capsule is the union of its two end spheres and the cylinder between them, and the ray starts outside
        // all three, so its first entry is the nearest of their entries.
        float best = float.PositiveInfinity;
        if (RaySphere(a, r2, origin, direction, out float ta))
        {
            best = ta;
        }
        if (RaySphere(b, r2, origin, direction, out float tb) && tb < best)
        {
            best = tb;
        }
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            var oa = origin - a;
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(direction, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float qa = baba - (bard * bard);
            if (qa > Epsilon)
            {
                float qb = (baba * rdoa) - (baoa * bard);
                float qc = (baba * oaoa) - (baoa * baoa) - (r2 * baba);
                float disc = (qb * qb) - (qa * qc);
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    float y = baoa + (t * bard);
                    if (t >= 0f && y >= 0f && y <= baba && t < best)
                    {
                        best = t;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        distance = best;
        var point = origin + (direction * best);
        var n = point - ClosestOnSegment(a, b, point);
        float len = n.Length();
        normal = len > 1e-9f ? n / len : -direction;
        return true;
    }

    private static bool RaySphere(Vector3 center, float r2, Vector3 origin, Vector3 direction, out float distance)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, direction);
        float c = Vector3.Dot(oc, oc) - r2;
        float disc = (b * b) - c;
        distance = 0f;
        if (disc < 0f)
        {
            return false;
        }
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f)
        {
            return false;
        }
        distance = t;
        return true;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
