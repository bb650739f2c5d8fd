using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Physics;

/// <summary>
/// Ray casts, overlap queries, trigger tracking and pointer-over for one scene. Colliders join while live; their
/// world shapes follow their objects lazily, when a query or the frame's dispatch looks at them.
/// </summary>
public sealed class PhysicsWorld : IFrameStepService
{
    private readonly Scene _scene;
    private readonly List<Collider> _colliders = [];
    private readonly SpatialGrid _triggers = new();
    private readonly SpatialGrid _solids = new();
    private readonly List<Collider> _bodies = [];
    private readonly List<Collider> _candidates = [];
    private readonly List<Collider> _inside = [];
    private readonly List<TriggerEvent> _events = [];
    private int _serials;
    private int _stamps;
    private SceneObject? _pointerObject;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    void IFrameStepService.RunStep(FrameStep at)
    {
        if (at == FrameStep.Triggers)
        {
            DispatchTriggers();
        }
        else if (at == FrameStep.ColliderPointer)
        {
            DispatchPointer();
        }
    }

    public Scene Scene => _scene;

    /// <summary>Live colliders, triggers included.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The object the pointer was over at the last pointer dispatch, or null.</summary>
    public SceneObject? PointerObject => _pointerObject;

    /// <summary>
    /// The nearest non-trigger collider on the masked layers along the ray within the distance. A collider that
    /// holds the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RayHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        var origin = ray.Origin;
        var dir = ray.Direction;
        float len2 = dir.LengthSquared();
        if (!(len2 > 1e-20f) || !Geometry.IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }
        if (MathF.Abs(len2 - 1f) > 1e-5f)
        {
            dir /= MathF.Sqrt(len2);
        }
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        Collider? found = null;
        Vector3 normal = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Sync(c);
            if (c.IsTrigger || (layerMask & (1 << (c.Owner.Layer & 31))) == 0)
            {
                continue;
            }
            if (!Geometry.RayAabb(origin, inverse, c.BoundsMin, c.BoundsMax, best))
            {
                continue;
            }
            if (c.RayTest(origin, dir, out float t, out var n) && (t < best || (found is null && t <= best)))
            {
                best = t;
                found = c;
                normal = n;
            }
        }
        if (found is null)
        {
            return false;
        }
        hit = new RayHit(found, best, origin + (dir * best), normal);
        return true;
    }

    /// <summary>As the other overload, with an unlimited length unless given.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray, maxDistance, out hit, layerMask);

    /// <summary>Whether the ray meets any non-trigger collider on the masked layers.</summary>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray, maxDistance, out _, layerMask);

    /// <summary>Whether a sphere overlaps any collider on the masked layers (triggers only when asked).</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false)
    {
        _candidates.Clear();
        SphereCandidates(center, radius, layerMask, includeTriggers, _candidates);
        bool any = _candidates.Count > 0;
        _candidates.Clear();
        return any;
    }

    /// <summary>Adds the colliders that overlap the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        int before = results.Count;
        _candidates.Clear();
        SphereCandidates(center, radius, layerMask, includeTriggers, _candidates);
        results.AddRange(_candidates);
        _candidates.Clear();
        return results.Count - before;
    }

    private void SphereCandidates(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider> into)
    {
        if (!Geometry.IsFinite(center) || !(radius >= 0f))
        {
            return;
        }
        SyncAll();
        var r = new Vector3(radius);
        var min = center - r;
        var max = center + r;
        int first = into.Count;
        _solids.Query(min, max, ++_stamps, into);
        if (includeTriggers)
        {
            _triggers.Query(min, max, ++_stamps, into);
        }
        int write = first;
        for (int i = first; i < into.Count; i++)
        {
            var c = into[i];
            if ((layerMask & (1 << (c.Owner.Layer & 31))) == 0 || !OverlapsSphere(c, center, radius))
            {
                continue;
            }
            into[write++] = c;
        }
        into.RemoveRange(write, into.Count - write);
    }

    private static bool OverlapsSphere(Collider c, Vector3 center, float radius)
    {
        if (c.IsBox)
        {
            return Geometry.BoxSignedDistance(c.Box.ToLocal(center), c.Box.Half) <= radius;
        }
        float reach = radius + c.WorldRadius;
        return Vector3.DistanceSquared(Geometry.ClosestOnSegment(c.SegmentA, c.SegmentB, center), center) <= reach * reach;
    }

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }
        c.World?.Unregister(c);
        c.World = this;
        c.Serial = ++_serials;
        c.DenseIndex = _colliders.Count;
        _colliders.Add(c);
        c.ForgetShape();
        c.Refresh();
        c.InTriggerGrid = c.IsTrigger;
        GridOf(c).Insert(c);
        c.Pairs?.Clear();
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        GridOf(c).Remove(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.DenseIndex] = moved;
        moved.DenseIndex = c.DenseIndex;
        _colliders.RemoveAt(last);
        c.DenseIndex = -1;
        c.World = null;
        c.Serial = 0;
        // Leaving the world ends every pair without a leave event; triggers notice through the serial.
        c.Pairs?.Clear();
    }

    private SpatialGrid GridOf(Collider c) => c.InTriggerGrid ? _triggers : _solids;

    private void Sync(Collider c)
    {
        if (c.IsTrigger != c.InTriggerGrid)
        {
            GridOf(c).Remove(c);
            c.InTriggerGrid = c.IsTrigger;
            c.Refresh();
            GridOf(c).Insert(c);
            return;
        }
        if (c.Refresh())
        {
            GridOf(c).Update(c);
        }
    }

    internal void SyncAll()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Sync(_colliders[i]);
        }
    }

    /// <summary>The static solids near a mover: non-trigger, not moving, not carried by the mover's object.</summary>
    internal void CollectObstacles(Collider mover, Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        _solids.Query(min, max, ++_stamps, into);
        int write = 0;
        for (int i = 0; i < into.Count; i++)
        {
            var c = into[i];
            if (c == mover || c.IsTrigger || c.IsBody || IsCarriedBy(c, mover.Owner))
            {
                continue;
            }
            into[write++] = c;
        }
        into.RemoveRange(write, into.Count - write);
    }

    private static bool IsCarriedBy(Collider c, SceneObject owner)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            if (o == owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Finds the triggers each body now overlaps, ends the pairs that stopped (leave) and starts the new ones
    /// (enter), then delivers the events. Leaves go first, so a body stepping from one zone into the next that
    /// shares a prompt ends up with the prompt shown.
    /// </summary>
    internal void DispatchTriggers()
    {
        _bodies.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Sync(c);
            if (c.IsBody && !c.IsTrigger)
            {
                _bodies.Add(c);
            }
            else if (c.Pairs is { Count: > 0 })
            {
                // Turned static or into a trigger: its pairs end quietly, as only solid bodies raise events.
                c.Pairs.Clear();
            }
        }
        _events.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            Track(_bodies[i]);
        }
        if (_events.Count > 0)
        {
            Deliver();
        }
    }

    private void Track(Collider body)
    {
        var pairs = body.Pairs ??= new List<TriggerPair>(4);
        _candidates.Clear();
        _triggers.Query(body.BoundsMin, body.BoundsMax, ++_stamps, _candidates);
        _inside.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var t = _candidates[i];
            // A body does not meet the triggers it carries.
            if (t == body || !t.IsTrigger || IsCarriedBy(t, body.Owner) || !Collider.Overlap(t, body))
            {
                continue;
            }
            _inside.Add(t);
        }
        _candidates.Clear();
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.Trigger.World == this && pair.Trigger.Serial == pair.Serial && _inside.Contains(pair.Trigger))
            {
                continue;
            }
            pairs.RemoveAt(i);
            i--;
            if (pair.Trigger.World == this && pair.Trigger.Serial == pair.Serial)
            {
                _events.Add(new TriggerEvent(false, pair.Trigger, pair.Serial, body, body.Serial));
            }
        }
        for (int i = 0; i < _inside.Count; i++)
        {
            var t = _inside[i];
            if (Contains(pairs, t))
            {
                continue;
            }
            pairs.Add(new TriggerPair(t, t.Serial));
            _events.Add(new TriggerEvent(true, t, t.Serial, body, body.Serial));
        }
        _inside.Clear();
    }

    private static bool Contains(List<TriggerPair> pairs, Collider trigger)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Trigger == trigger)
            {
                return true;
            }
        }
        return false;
    }

    private void Deliver()
    {
        // Handlers may switch objects, move bodies or load scenes; each event checks that both sides still stand.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!StillLive(e))
            {
                continue;
            }
            Send(e.Trigger.Owner, e.Body, e.Enter);
            if (!StillLive(e))
            {
                continue;
            }
            Send(e.Body.Owner, e.Trigger, e.Enter);
        }
        _events.Clear();
    }

    private bool StillLive(in TriggerEvent e) =>
        e.Trigger.World == this && e.Trigger.Serial == e.TriggerSerial && e.Body.World == this && e.Body.Serial == e.BodySerial;

    private void Send(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerHandler handler || !c.IsLive)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    handler.OnTriggerEnter(other);
                }
                else
                {
                    handler.OnTriggerLeave(other);
                }
            }
            catch (Exception ex)
            {
                _scene.Engine.ReportFault(c, enter ? "trigger enter" : "trigger leave", ex);
            }
        }
    }

    /// <summary>
    /// Casts from the main camera through the pointer. The object hit hears it every frame; the object the pointer
    /// left hears it once. Nothing happens while the cursor is locked, without a camera or without a pointer.
    /// </summary>
    internal void DispatchPointer()
    {
        var engine = _scene.Engine;
        var camera = _scene.MainCamera;
        if (engine.Platform.CursorLocked || camera is null || !engine.Input.PointerPresent)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(engine.Input.PointerPosition);
        float reach = camera.FarClip > 0f ? camera.FarClip : float.PositiveInfinity;
        SceneObject? over = Raycast(ray, reach, out var hit) ? hit.Object : null;
        var previous = _pointerObject;
        _pointerObject = over;
        if (previous is not null && previous != over && !previous.IsDestroyed)
        {
            SendPointer(previous, false);
        }
        if (over is not null)
        {
            SendPointer(over, true);
        }
    }

    private void SendPointer(SceneObject target, bool over)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IPointerHandler handler || !c.IsLive)
            {
                continue;
            }
            try
            {
                if (over)
                {
                    handler.OnPointerOver();
                }
                else
                {
                    handler.OnPointerLeave();
                }
            }
            catch (Exception ex)
            {
                _scene.Engine.ReportFault(c, over ? "pointer over" : "pointer leave", ex);
            }
        }
    }

    private readonly record struct TriggerEvent(bool Enter, Collider Trigger, int TriggerSerial, Collider Body, int BodySerial);
}

/// <summary>The scene's physics world, its one way in.</summary>
public static class ScenePhysics
{
    extension(Scene scene)
    {
        /// <summary>The scene's colliders, rays and trigger volumes.</summary>
        public PhysicsWorld Physics => scene.Services.Get(static s => new PhysicsWorld(s));
    }
}
