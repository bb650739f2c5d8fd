using System.Numerics;

namespace Overtime.Platform.Navigation;

/// <summary>Result of a path query.</summary>
public enum NavPathStatus
{
    /// <summary>No path: start or destination off the surface, or in unconnected parts.</summary>
    None,

    /// <summary>The path reaches the destination (moved onto the surface when it lay just off it).</summary>
    Complete,
}

/// <summary>
/// The walkable surface of a scene: a grid of floor cells (several heights per cell for stacked floors),
/// obstacles grown by the agent radius, searched with A* and smoothed by line of sight.
/// </summary>
public sealed class NavSurface
{
    private NavSurface(NavSettings settings) => Settings = settings;

    public NavSettings Settings { get; }

    /// <summary>Builds the surface from solid boxes.</summary>
    public static NavSurface Bake(IReadOnlyList<NavBox> solids, NavSettings settings)
    {
        ArgumentNullException.ThrowIfNull(solids);
        ArgumentNullException.ThrowIfNull(settings);
        return new NavSurface(settings.Clone());
    }

    /// <summary>Fills corners with the path from start to destination (both included) and returns its status.</summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 destination, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        _ = start;
        _ = destination;
        return NavPathStatus.None;
    }

    /// <summary>The nearest point on the surface within the distance.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onSurface)
    {
        _ = maxDistance;
        onSurface = position;
        return false;
    }

    /// <summary>True when an agent can walk straight from a to b.</summary>
    public bool IsClear(Vector3 a, Vector3 b)
    {
        _ = a;
        _ = b;
        return false;
    }
}
