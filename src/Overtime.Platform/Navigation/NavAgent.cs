using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's navigation surface towards a destination, accelerating, braking and
/// turning towards its motion. Setting <see cref="Destination"/> plans the path at once.
/// </summary>
public sealed class NavAgent : Component, IFrameHandler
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

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination
    {
        get => Vector3.Zero;
        set => _ = value;
    }

    /// <summary>Length of the path still to walk; positive infinity while no path is known.</summary>
    public float RemainingDistance => float.PositiveInfinity;

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => false;

    /// <summary>Current velocity in units per second.</summary>
    public Vector3 Velocity => Vector3.Zero;

    /// <summary>The path's corners from the agent's position to the destination.</summary>
    public IReadOnlyList<Vector3> Corners => [];

    /// <summary>Plans a path to the point; false (and no path) when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        _ = target;
        return false;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
    }

    /// <summary>Moves the agent to the point on the surface at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        _ = position;
        return false;
    }

    public void OnFrame()
    {
    }
}
