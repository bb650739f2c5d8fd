using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Physics;

/// <summary>What a ray met: the collider, its object, the distance and the point.</summary>
public readonly record struct RayHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal)
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Object is the engine's word for a scene object.")]
    public SceneObject Object => Collider.Owner;
}

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class Layers
{
    /// <summary>Layer 2 takes no rays by default.</summary>
    public const int IgnoreRaycast = 2;

    public const int All = ~0;

    /// <summary>Every layer except the one that ignores rays.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public static int Mask(int layer) => 1 << layer;
}
