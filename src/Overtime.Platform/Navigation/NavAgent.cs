using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's navigation surface towards a destination, accelerating, braking and
/// turning towards its motion. Setting <see cref="Destination"/> plans the path at once, so the remaining
/// distance can be read in the same frame. The agent follows its path exactly, so it never cuts a corner
/// into a wall. Give it a <see cref="Physics.CapsuleCollider"/> with IsMoving set to let it meet trigger volumes.
/// </summary>
public sealed class NavAgent : Component, IEngineFrameHandler
{
    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Units per second squared, for speeding up and braking.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops once it is this close to the destination along its path.</summary>
    public float StoppingDistance;

    /// <summary>Height of the object's origin above the surface it walks on.</summary>
    public float BaseOffset;

    /// <summary>Brakes before the destination instead of stopping dead.</summary>
    public bool AutoBraking = true;

    private readonly List<Vector3> _corners = [];
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private int _next;
    private bool _hasPath;
    private float _speed;
    private Vector3 _velocity;
    private float _remaining = float.PositiveInfinity;
    private Vector3 _walkedTo;

    /// <summary>The last destination asked for. Setting it plans a path, as <see cref="SetDestination"/> does.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Length of the path still to walk; positive infinity while no path is known.</summary>
    public float RemainingDistance => _hasPath ? _remaining : float.PositiveInfinity;

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => _hasPath;

    /// <summary>Current velocity in units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The planned path: where the agent stood when it planned, its turning points and the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>The surface this agent walks on (the scene's, baked at the first use).</summary>
    public NavSurface Surface => Scene.Navigation.Surface;

    /// <summary>Plans a path to the point; false, and no path (the agent stays), when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var surface = Surface;
        // Followers set the destination every frame: a target that moved less than half a cell only moves the
        // path's end, when the last leg stays walkable, instead of searching again.
        if (_hasPath && HorizontalDistance(target, _plannedFor) < surface.CellSize * 0.5f
            && MathF.Abs(target.Y - _plannedFor.Y) < surface.Settings.StepHeight
            && MoveEnd(surface, target))
        {
            return true;
        }
        _plannedFor = target;
        if (surface.FindPath(Feet(), target, _corners) != NavPathStatus.Complete)
        {
            DropPath();
            return false;
        }
        _hasPath = true;
        // From a start beside a wall the path leaves from the nearest free cell; walk there first.
        var feet = Feet();
        _next = HorizontalDistance(_corners[0], feet) > 1e-4f ? 0 : 1;
        _remaining = PathLength(feet);
        _walkedTo = feet;
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath() => DropPath();

    /// <summary>Moves the agent onto the surface at the point at once, dropping its path; false when no surface is near.</summary>
    public bool Warp(Vector3 position)
    {
        DropPath();
        if (!Surface.SamplePosition(position, Surface.Settings.SnapDistance, out var onSurface))
        {
            return false;
        }
        Transform.Position = onSurface + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    public void OnEngineFrame()
    {
        float dt = Time.DeltaTime;
        if (!_hasPath || IsStopped || dt <= 0f)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }
        var feet = Feet();
        if (Vector3.DistanceSquared(feet, _walkedTo) > 1e-6f)
        {
            // Something else moved the object: the old path may now cross a wall.
            _hasPath = false;
            if (!SetDestination(_destination))
            {
                return;
            }
        }
        float left = _remaining - StoppingDistance;
        if (left <= 1e-4f)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }
        float target = Speed;
        if (AutoBraking && Acceleration > 0f)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * left));
        }
        _speed = Acceleration > 0f ? MathUtil.MoveTowards(_speed, target, Acceleration * dt) : target;
        // Braking from top speed can lag behind the braking curve by a frame; never step past the stop.
        float step = MathF.Min(MathF.Max(_speed, 0f) * dt, left);
        var moved = Advance(feet, step);
        _velocity = (moved - feet) / dt;
        _remaining = PathLength(moved);
        Transform.Position = moved + new Vector3(0f, BaseOffset, 0f);
        _walkedTo = Feet();
        Turn(_velocity, dt);
    }

    private bool MoveEnd(NavSurface surface, Vector3 target)
    {
        if (!surface.SamplePosition(target, 0f, out var end))
        {
            return false;
        }
        var from = _next >= _corners.Count - 1 ? Feet() : _corners[^2];
        if (!surface.IsClear(from, end))
        {
            return false;
        }
        _corners[^1] = end;
        _remaining = PathLength(Feet());
        return true;
    }

    private Vector3 Advance(Vector3 from, float distance)
    {
        var position = from;
        while (distance > 0f && _next < _corners.Count)
        {
            var corner = _corners[_next];
            float length = Vector3.Distance(position, corner);
            if (length <= distance)
            {
                position = corner;
                distance -= length;
                _next++;
                continue;
            }
            position += (corner - position) * (distance / length);
            distance = 0f;
        }
        return position;
    }

    private void Turn(Vector3 velocity, float dt)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return;
        }
        var facing = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
    }

    private float PathLength(Vector3 from)
    {
        float length = 0f;
        var previous = from;
        for (int i = _next; i < _corners.Count; i++)
        {
            length += Vector3.Distance(previous, _corners[i]);
            previous = _corners[i];
        }
        return length;
    }

    private void DropPath()
    {
        _hasPath = false;
        _corners.Clear();
        _next = 0;
        _remaining = float.PositiveInfinity;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    private Vector3 Feet() => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
