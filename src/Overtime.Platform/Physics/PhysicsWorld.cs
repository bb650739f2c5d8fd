using Overtime.Platform.Core;

namespace Overtime.Platform.Physics;

/// <summary>Ray casts, trigger tracking and pointer-over for one scene.</summary>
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

    internal void DispatchTriggers()
    {
    }

    internal void DispatchPointer()
    {
    }
}
