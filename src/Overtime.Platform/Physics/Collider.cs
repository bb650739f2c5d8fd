using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Physics;

/// <summary>A collision shape on an object. A trigger volume reports bodies entering and leaving it and takes no rays.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Offset of the shape in the object's space.</summary>
    public Vector3 Center;

    /// <summary>A moving body (raises trigger events); static colliders raise none.</summary>
    public bool IsMoving;

    public string Tag => Owner.Tag;

    public SceneObject Object => Owner;
}
