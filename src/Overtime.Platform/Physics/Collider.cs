using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Physics;

/// <summary>
/// A collision shape on an object. Solid colliders take rays and stop character movers; a trigger volume takes no
/// rays and reports bodies entering and leaving it. A collider is in its scene's physics while it is live.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Offset of the shape in the object's space.</summary>
    public Vector3 Center;

    /// <summary>
    /// A moving body: a solid one meets trigger volumes and raises their events; static colliders raise none.
    /// A moving trigger still meets only solid bodies.
    /// </summary>
    public bool IsMoving;

    // Only the shapes of this assembly derive from here.
    private protected Collider()
    {
    }

    public string Tag => Owner.Tag;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Object is the engine's word for a scene object.")]
    public SceneObject Object => Owner;

    /// <summary>The world the collider is registered with while live, otherwise null.</summary>
    internal PhysicsWorld? World;

    /// <summary>Renewed at each registration, so that a pair remembered from before a deactivation is seen as gone.</summary>
    internal int Serial;

    internal int DenseIndex = -1;

    internal int QueryStamp;

    internal bool InTriggerGrid;

    internal GridCells Cells;

    /// <summary>Triggers this body is inside, when it is a body.</summary>
    internal List<TriggerPair>? Pairs;

    // World shape, rebuilt when the object or the shape's fields change.
    internal bool IsBox;
    internal OrientedBox Box;
    internal Vector3 SegmentA;
    internal Vector3 SegmentB;
    internal float WorldRadius;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    private int _seenVersion = -1;
    private Vector3 _seenCenter;

    /// <summary>Bodies meet trigger volumes.</summary>
    internal virtual bool IsBody => IsMoving;

    /// <summary>Brings the world shape up to date; true when it changed.</summary>
    internal bool Refresh()
    {
        int version = Owner.MoveVersion;
        if (version == _seenVersion && Center == _seenCenter && !ShapeFieldsChanged())
        {
            return false;
        }
        _seenVersion = version;
        _seenCenter = Center;
        RememberShapeFields();
        BuildShape(Owner.Transform.WorldMatrix);
        if (!Geometry.IsFinite(BoundsMin) || !Geometry.IsFinite(BoundsMax))
        {
            // A broken transform gives a shape nothing can meet.
            BoundsMin = new Vector3(float.NaN);
            BoundsMax = new Vector3(float.NaN);
        }
        return true;
    }

    internal void ForgetShape() => _seenVersion = -1;

    private protected abstract bool ShapeFieldsChanged();

    private protected abstract void RememberShapeFields();

    private protected abstract void BuildShape(in Matrix4x4 world);

    /// <summary>Sets the shape to a segment swept by a radius (a sphere when the ends meet).</summary>
    private protected void SetRound(Vector3 a, Vector3 b, float radius)
    {
        IsBox = false;
        SegmentA = a;
        SegmentB = b;
        WorldRadius = radius;
        var r = new Vector3(radius);
        BoundsMin = Vector3.Min(a, b) - r;
        BoundsMax = Vector3.Max(a, b) + r;
    }

    private protected void SetBox(in OrientedBox box)
    {
        IsBox = true;
        Box = box;
        var extent = (Vector3.Abs(box.AxisX) * box.Half.X) + (Vector3.Abs(box.AxisY) * box.Half.Y) + (Vector3.Abs(box.AxisZ) * box.Half.Z);
        BoundsMin = box.Center - extent;
        BoundsMax = box.Center + extent;
        SegmentA = box.Center;
        SegmentB = box.Center;
        WorldRadius = 0f;
    }

    /// <summary>The world length of the object's local axis (0 x, 1 y, 2 z), and its direction.</summary>
    private protected static float AxisOf(in Matrix4x4 m, int axis, out Vector3 direction)
    {
        var v = axis == 0 ? new Vector3(m.M11, m.M12, m.M13) : axis == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
        float len = v.Length();
        direction = len > 1e-12f ? v / len : (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ);
        return len;
    }

    internal bool RayTest(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        IsBox
            ? Geometry.RayBox(Box, origin, direction, out distance, out normal)
            : Geometry.RayCapsule(SegmentA, SegmentB, WorldRadius, origin, direction, out distance, out normal);

    /// <summary>Whether the two world shapes overlap (touching counts).</summary>
    internal static bool Overlap(Collider a, Collider b)
    {
        if (!Geometry.AabbOverlap(a.BoundsMin, a.BoundsMax, b.BoundsMin, b.BoundsMax))
        {
            return false;
        }
        if (a.IsBox && b.IsBox)
        {
            return Geometry.BoxBox(a.Box, b.Box);
        }
        if (a.IsBox)
        {
            return Geometry.SegmentBox(a.Box, b.SegmentA, b.SegmentB, out _) <= b.WorldRadius;
        }
        if (b.IsBox)
        {
            return Geometry.SegmentBox(b.Box, a.SegmentA, a.SegmentB, out _) <= a.WorldRadius;
        }
        float reach = a.WorldRadius + b.WorldRadius;
        return Geometry.SegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out _, out _) <= reach * reach;
    }

    internal sealed override void JoinScene(Scene scene) => scene.Physics.Register(this);

    internal sealed override void LeaveScene(Scene scene) => World?.Unregister(this);
}

/// <summary>A body's membership in one trigger, tied to the trigger's registration.</summary>
internal readonly record struct TriggerPair(Collider Trigger, int Serial);

/// <summary>The grid cells a collider occupies.</summary>
internal struct GridCells
{
    public int X0;
    public int Y0;
    public int Z0;
    public int X1;
    public int Y1;
    public int Z1;
    public bool Oversized;
}
