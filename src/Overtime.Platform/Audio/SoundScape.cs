using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Audio;

/// <summary>
/// The world as heard from the camera: where the listener stands, which room's reverb rings (crossfaded as it
/// walks between rooms), which sources have a wall between them and it (a few rays a frame, shared round the
/// sources) and so each source's share of the two ears.
/// </summary>
public sealed class SoundScape
{
    /// <summary>Occlusion rays cast a frame, shared by every positional source in turn.</summary>
    public const int RaysPerFrame = 8;

    public const float CrossfadeSeconds = 1.5f;

    private const float OcclusionEaseSeconds = 0.15f;
    private const float SourceClearance = 0.35f;
    private const float FloorProbe = 4f;

    private static readonly Vector3[] RayOffsets = [Vector3.Zero, new(0f, 0.4f, 0f), new(0f, -0.3f, 0f)];

    private readonly List<SoundZone> _zones = [];
    private ReverbSettings _from = ReverbSettings.Dry;
    private ReverbSettings _to = ReverbSettings.Dry;
    private float _fade = 1f;
    private int _nextSource;
    private readonly Dictionary<SceneObject, FloorSurface> _surfaces = new(ReferenceEqualityComparer.Instance);
    private Scene? _surfaceScene;

    public ListenerPose Listener { get; private set; } = ListenerPose.Origin;

    /// <summary>False while the scene has no camera: every sound is flat then.</summary>
    public bool HasListener { get; private set; }

    /// <summary>The zone the listener is in, or null outside every zone.</summary>
    public SoundZone? Room { get; private set; }

    /// <summary>The reverb as heard now, part way between two rooms during a crossfade.</summary>
    public ReverbSettings Reverb { get; private set; } = ReverbSettings.Dry;

    public IReadOnlyList<SoundZone> Zones => _zones;

    /// <summary>Once a frame, after the engine's frame: the listener, the room, a few walls and every placement.</summary>
    public void Update(Scene scene, IReadOnlyList<SoundSource> sources, float unscaledDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sources);
        float dt = float.IsFinite(unscaledDeltaSeconds) ? MathF.Max(0f, unscaledDeltaSeconds) : 0f;
        FollowCamera(scene);
        FollowRoom(dt);
        TraceWalls(scene.Physics, sources);
        float ease = 1f - MathF.Exp(-dt / OcclusionEaseSeconds);
        var listener = Listener;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.Occlusion += (s.OcclusionTarget - s.Occlusion) * ease;
            s.Placement = HasListener && s.IsPositional
                ? SpatialMath.Place(listener, s.Position, s.NearDistance, s.FarDistance, s.Occlusion, s.Muffle)
                : SpatialMath.Flat(s.Muffle);
        }
    }

    /// <summary>The smallest zone holding the point, or null.</summary>
    public SoundZone? ZoneAt(Vector3 point)
    {
        SoundZone? best = null;
        for (int i = 0; i < _zones.Count; i++)
        {
            var z = _zones[i];
            if (z.Contains(point) && (best is null || z.Volume < best.Volume))
            {
                best = z;
            }
        }
        return best;
    }

    /// <summary>
    /// The floor under a point: the surface a floor shape names (<see cref="SoundSurface"/>), else the one its
    /// material tells (lino, tiles, concrete, steel...), else its name, else the zone's floor, else none.
    /// </summary>
    public FloorSurface SurfaceAt(PhysicsWorld physics, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(physics);
        var ray = new Ray(point + new Vector3(0f, 0.25f, 0f), -Vector3.UnitY);
        if (physics.Raycast(ray, FloorProbe, out var hit))
        {
            var surface = CachedSurface(physics.Scene, hit.Object);
            if (surface != FloorSurface.None)
            {
                return surface;
            }
        }
        return ZoneAt(point)?.Floor ?? FloorSurface.None;
    }

    /// <summary>The surface an object says it is, or the one its material or its name suggests.</summary>
    public static FloorSurface SurfaceOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
        {
            var named = o.GetComponent<SoundSurface>();
            if (named is not null)
            {
                return named.Floor;
            }
        }
        var shape = obj.GetComponent<Shape>();
        var fromMaterial = shape is null ? FloorSurface.None : SurfaceFromMaterial(MaterialRules.For(shape, obj.Scene.Look));
        return fromMaterial != FloorSurface.None ? fromMaterial : SurfaceFromName(obj.Name);
    }

    /// <summary>The floor a painted material is: lino, tiles, concrete or metal; none for the rest (plaster, wood...).</summary>
    public static FloorSurface SurfaceFromMaterial(string material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.StartsWith("lino", StringComparison.Ordinal))
        {
            return FloorSurface.Lino;
        }
        if (material.StartsWith("tiles", StringComparison.Ordinal))
        {
            return FloorSurface.Tile;
        }
        if (material.StartsWith("concrete", StringComparison.Ordinal) || material.StartsWith("cinder", StringComparison.Ordinal))
        {
            return FloorSurface.Concrete;
        }
        return material.StartsWith("steel", StringComparison.Ordinal) || material.StartsWith("metal", StringComparison.Ordinal)
            || material.StartsWith("cold", StringComparison.Ordinal) ? FloorSurface.Metal : FloorSurface.None;
    }

    public static FloorSurface SurfaceFromName(string name)
    {
        if (Has(name, "grat") || Has(name, "metal") || Has(name, "steel"))
        {
            return FloorSurface.Metal;
        }
        if (Has(name, "tile"))
        {
            return FloorSurface.Tile;
        }
        if (Has(name, "concrete") || Has(name, "stair"))
        {
            return FloorSurface.Concrete;
        }
        return Has(name, "lino") ? FloorSurface.Lino : FloorSurface.None;
    }

    internal void AddZone(SoundZone zone)
    {
        if (!_zones.Contains(zone))
        {
            _zones.Add(zone);
        }
    }

    internal void RemoveZone(SoundZone zone) => _zones.Remove(zone);

    // A floor's surface is worked out once per object and scene: the material rules build strings.
    private FloorSurface CachedSurface(Scene scene, SceneObject obj)
    {
        if (!ReferenceEquals(scene, _surfaceScene))
        {
            _surfaceScene = scene;
            _surfaces.Clear();
        }
        if (!_surfaces.TryGetValue(obj, out var surface))
        {
            surface = SurfaceOf(obj);
            _surfaces.Add(obj, surface);
        }
        return surface;
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    private void FollowCamera(Scene scene)
    {
        var camera = scene.MainCamera;
        HasListener = camera is not null;
        if (camera is not null)
        {
            var t = camera.Transform;
            Listener = new ListenerPose(t.Position, t.Right);
        }
    }

    private void FollowRoom(float dt)
    {
        var room = HasListener ? ZoneAt(Listener.Position) : null;
        var target = room is null ? ReverbSettings.Dry : ReverbSettings.Of(room.Reverb);
        if (!ReferenceEquals(room, Room))
        {
            Room = room;
            if (target != _to)
            {
                // A new room starts from what is heard now, so a turn back half way does not jump.
                _from = Reverb;
                _to = target;
                _fade = 0f;
            }
        }
        _fade = MathF.Min(1f, _fade + (dt / CrossfadeSeconds));
        Reverb = ReverbSettings.Lerp(_from, _to, Smooth(_fade));
    }

    private static float Smooth(float x) => x * x * (3f - (2f * x));

    private void TraceWalls(PhysicsWorld physics, IReadOnlyList<SoundSource> sources)
    {
        int count = sources.Count;
        if (!HasListener || count == 0)
        {
            return;
        }
        int rays = 0;
        for (int tried = 0; tried < count && rays < RaysPerFrame; tried++)
        {
            _nextSource = (_nextSource + 1) % count;
            var s = sources[_nextSource];
            if (!s.IsPositional || !s.IsAudible)
            {
                continue;
            }
            bool blocked = Blocked(physics, s, RayOffsets[s.RayPhase]);
            s.RecordRay(blocked, RayOffsets.Length);
            rays++;
        }
    }

    private bool Blocked(PhysicsWorld physics, SoundSource source, Vector3 offset)
    {
        var from = Listener.Position;
        var to = source.Position + offset;
        var path = to - from;
        float distance = path.Length();
        if (!(distance > SourceClearance))
        {
            return false;
        }
        if (!physics.Raycast(new Ray(from, path / distance), distance - SourceClearance, out var hit))
        {
            return false;
        }
        // The sounding thing itself (a door, a walker's body) is not a wall.
        var owner = source.At.IsPresent() ? source.At! : source.Owner;
        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, owner))
            {
                return false;
            }
        }
        for (var o = owner.Parent; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, hit.Object))
            {
                return false;
            }
        }
        return true;
    }
}
