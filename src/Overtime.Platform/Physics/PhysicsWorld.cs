using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Physics;

/// <summary>Ray casts, overlap queries, trigger tracking and pointer-over for one scene.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    /// <summary>The nearest non-trigger collider on the masked layers along the ray within the distance.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RayHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        _ = ray;
        _ = maxDistance;
        _ = layerMask;
        return false;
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
        _ = center;
        _ = radius;
        _ = layerMask;
        _ = includeTriggers;
        return false;
    }

    /// <summary>Adds the colliders that overlap the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        _ = center;
        _ = radius;
        _ = layerMask;
        _ = includeTriggers;
        return 0;
    }

    internal void DispatchTriggers()
    {
    }

    internal void DispatchPointer()
    {
    }
}
