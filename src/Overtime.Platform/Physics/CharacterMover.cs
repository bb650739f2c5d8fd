using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Physics;

/// <summary>What a move ran into.</summary>
[Flags]
public enum MoveContacts
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by displacement. It stops at and slides along static solid colliders, climbs slopes up
/// to <see cref="SlopeLimit"/> and ledges up to <see cref="StepOffset"/>, and is a body that meets trigger volumes.
/// Rays hit it like any solid collider. Moving colliders (other bodies, agents, carried props) do not block it.
/// </summary>
public sealed class CharacterMover : Collider
{
    // A resting contact within this distance of the ground still counts as standing on it.
    private const float GroundProbe = 0.02f;
    private const float PenetrationSlop = 1e-4f;
    private const int ResolvePasses = 4;
    private const int MaxSubsteps = 64;
    // Contacts whose normal is this close to horizontal cannot carry the capsule.
    private const float MinSupportNormalY = 0.05f;

    /// <summary>Full height of the capsule. Below twice the radius the capsule is a sphere of half the height, so its ends stay at the centre plus and minus half the height.</summary>
    public float Height = 2f;

    public float Radius = 0.5f;

    /// <summary>Highest ledge climbed without jumping.</summary>
    public float StepOffset = 0.3f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit = 45f;

    private readonly List<Collider> _obstacles = [];
    private float _seenHeight;
    private float _seenRadius;

    // The capsule used while a move runs: half the segment length, radius, half the full height.
    private float _segmentHalf;
    private float _radius;
    private float _halfHeight;
    private float _minSupportY;

    public CharacterMover() => IsMoving = true;

    /// <summary>True when the last move ended standing on walkable ground (never after a move upwards).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The displacement the last move achieved, per second of frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public MoveContacts LastFlags { get; private set; }

    /// <summary>Movers are always bodies.</summary>
    internal override bool IsBody => true;

    /// <summary>
    /// Moves by a displacement in world space: first along the ground, then up or down. Returns what it touched.
    /// An inactive mover does not move.
    /// </summary>
    public MoveContacts Move(Vector3 displacement)
    {
        var world = World;
        if (world is null || !Geometry.IsFinite(displacement))
        {
            return MoveContacts.None;
        }
        world.SyncAll();
        var start = (SegmentA + SegmentB) * 0.5f;
        if (!Geometry.IsFinite(start))
        {
            return MoveContacts.None;
        }
        _radius = WorldRadius;
        _segmentHalf = (SegmentB.Y - SegmentA.Y) * 0.5f;
        _halfHeight = _segmentHalf + _radius;
        _minSupportY = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
        float reach = displacement.Length() + MathF.Max(StepOffset, 0f) + GroundProbe + 0.05f;
        var extent = new Vector3(_radius, _halfHeight, _radius) + new Vector3(reach);
        world.CollectObstacles(this, start - extent, start + extent, _obstacles);

        var flags = MoveContacts.None;
        var ignored = MoveContacts.None;
        bool wasGrounded = IsGrounded;
        // A capsule that grew (standing up) or was placed inside something first steps out of it.
        var p = Resolve(start, horizontal: false, ref ignored);
        p = Slide(p, new Vector3(displacement.X, 0f, displacement.Z), horizontal: true, ref flags);
        p = Slide(p, new Vector3(0f, displacement.Y, 0f), horizontal: false, ref flags);
        bool grounded = displacement.Y <= 0f && Supported(p);
        if (!grounded && wasGrounded && displacement.Y <= 0f && StepOffset > 0f)
        {
            // Walking down a slope or a stair keeps the feet on it instead of hopping off every frame.
            var snapFlags = MoveContacts.None;
            var q = Slide(p, new Vector3(0f, -StepOffset, 0f), horizontal: false, ref snapFlags);
            if ((snapFlags & MoveContacts.Below) != 0)
            {
                p = q;
                grounded = true;
            }
        }
        if (grounded)
        {
            flags |= MoveContacts.Below;
        }
        _obstacles.Clear();

        var moved = p - start;
        if (moved != Vector3.Zero)
        {
            Owner.Transform.Position += moved;
        }
        IsGrounded = grounded;
        LastFlags = flags;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        return flags;
    }

    private Vector3 Slide(Vector3 p, Vector3 delta, bool horizontal, ref MoveContacts flags)
    {
        float length = delta.Length();
        if (length < 1e-7f)
        {
            return p;
        }
        // Steps shorter than the radius keep the capsule's axis on the near side of anything it meets.
        float maxStep = MathF.Max(_radius * 0.5f, 0.01f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubsteps);
        var step = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            p = Resolve(p + step, horizontal, ref flags);
        }
        return p;
    }

    /// <summary>
    /// Pushes the capsule out of the obstacles. Supports (walkable ground, or a ledge edge low enough to step on) lift
    /// it straight up; walls push it back sideways while moving along the ground, so steep slopes cannot be climbed;
    /// other contacts push it along their normal, so it slides off steep slopes and ceilings push it down.
    /// </summary>
    private Vector3 Resolve(Vector3 p, bool horizontal, ref MoveContacts flags)
    {
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            bool any = false;
            for (int i = 0; i < _obstacles.Count; i++)
            {
                if (!Contact(_obstacles[i], p, out float separation, out var n, out var point, out bool edge) || separation > -PenetrationSlop)
                {
                    continue;
                }
                any = true;
                float depth = -separation;
                if (IsSupport(n, point, edge, p))
                {
                    p.Y += depth / n.Y;
                    flags |= MoveContacts.Below;
                    continue;
                }
                var side = new Vector3(n.X, 0f, n.Z);
                float sideLength = side.Length();
                if (horizontal && sideLength > 0.2f)
                {
                    p += side / sideLength * (depth / sideLength);
                }
                else
                {
                    p += n * depth;
                }
                flags |= n.Y < -MinSupportNormalY ? MoveContacts.Above : MoveContacts.Sides;
            }
            if (!any)
            {
                break;
            }
        }
        return p;
    }

    private bool IsSupport(Vector3 n, Vector3 point, bool edge, Vector3 p)
    {
        if (n.Y <= MinSupportNormalY)
        {
            return false;
        }
        if (n.Y >= _minSupportY)
        {
            return true;
        }
        float bottom = p.Y - _halfHeight;
        return edge && point.Y - bottom <= StepOffset + 1e-4f;
    }

    private bool Supported(Vector3 p)
    {
        var probe = p - new Vector3(0f, GroundProbe, 0f);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            if (Contact(_obstacles[i], probe, out float separation, out var n, out var point, out bool edge) && separation < 0f && IsSupport(n, point, edge, probe))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Separation (negative when overlapping), outward normal of the obstacle, and its nearest surface point.</summary>
    private bool Contact(Collider o, Vector3 p, out float separation, out Vector3 normal, out Vector3 point, out bool edge)
    {
        separation = 0f;
        normal = default;
        point = default;
        edge = false;
        var extent = new Vector3(_radius, _halfHeight, _radius);
        if (!Geometry.AabbOverlap(p - extent, p + extent, o.BoundsMin, o.BoundsMax))
        {
            return false;
        }
        var a = new Vector3(p.X, p.Y - _segmentHalf, p.Z);
        var b = new Vector3(p.X, p.Y + _segmentHalf, p.Z);
        if (o.IsBox)
        {
            float distance = Geometry.SegmentBox(o.Box, a, b, out var local);
            if (distance < 0f)
            {
                DeepBoxContact(o.Box, p, out separation, out normal, out point);
                return true;
            }
            Geometry.BoxSurface(o.Box, local, out normal, out point, out edge);
            separation = distance - _radius;
            return true;
        }
        float d2 = Geometry.SegmentSegment(a, b, o.SegmentA, o.SegmentB, out var mine, out var theirs);
        float d = MathF.Sqrt(d2);
        normal = d > 1e-6f ? (mine - theirs) / d : Vector3.UnitY;
        point = theirs + (normal * o.WorldRadius);
        separation = d - _radius - o.WorldRadius;
        return true;
    }

    /// <summary>
    /// The capsule's axis is inside the box (a capsule grown into the floor, or a body placed in a wall): the nearest
    /// point no longer tells the way out, so take the face along which the shortest push clears the whole capsule.
    /// </summary>
    private void DeepBoxContact(in OrientedBox box, Vector3 p, out float separation, out Vector3 normal, out Vector3 point)
    {
        var c = box.ToLocal(p);
        var reach = Vector3.Abs(box.DirectionToLocal(new Vector3(0f, _segmentHalf, 0f))) + new Vector3(_radius);
        var h = box.Half;
        float best = float.PositiveInfinity;
        var localNormal = Vector3.UnitY;
        var surface = c;
        for (int axis = 0; axis < 3; axis++)
        {
            float ci = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            float hi = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            float ri = axis == 0 ? reach.X : axis == 1 ? reach.Y : reach.Z;
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                float push = hi + ri - (sign * ci);
                if (push < best)
                {
                    best = push;
                    localNormal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
                    surface = c;
                    if (axis == 0)
                    {
                        surface.X = sign * hi;
                    }
                    else if (axis == 1)
                    {
                        surface.Y = sign * hi;
                    }
                    else
                    {
                        surface.Z = sign * hi;
                    }
                }
            }
        }
        separation = -best;
        normal = box.DirectionToWorld(localNormal);
        point = box.ToWorld(surface);
    }

    private protected override bool ShapeFieldsChanged() => Height != _seenHeight || Radius != _seenRadius;

    private protected override void RememberShapeFields()
    {
        _seenHeight = Height;
        _seenRadius = Radius;
    }

    private protected override void BuildShape(in Matrix4x4 world)
    {
        // Upright whatever the object's turn: a body stands along world up.
        float across = MathF.Max(AxisOf(world, 0, out _), AxisOf(world, 2, out _));
        float along = AxisOf(world, 1, out _);
        float half = MathF.Abs(Height) * 0.5f * along;
        float radius = MathF.Min(MathF.Abs(Radius) * across, half);
        var c = Vector3.Transform(Center, world);
        var offset = new Vector3(0f, half - radius, 0f);
        SetRound(c - offset, c + offset, radius);
    }
}
