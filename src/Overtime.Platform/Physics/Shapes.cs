using System.Numerics;

namespace Overtime.Platform.Physics;

/// <summary>A box of <see cref="Size"/> in the object's space, centred on <see cref="Collider.Center"/>; oriented with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>Which of the object's axes a capsule runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule along one of the object's axes. <see cref="Height"/> is the full length, end caps included;
/// a height below twice the radius leaves a sphere. Navigation agents carry one with <see cref="Collider.IsMoving"/>
/// set, which makes them bodies that meet trigger volumes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;
}
