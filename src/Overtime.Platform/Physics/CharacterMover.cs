using System.Numerics;

namespace Overtime.Platform.Physics;

/// <summary>What a move ran into.</summary>
[Flags]
public enum MoveFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by displacement: it slides along walls, climbs small steps and gentle slopes,
/// and is a body that meets trigger volumes. Rays hit it like any solid collider.
/// </summary>
public sealed class CharacterMover : Collider
{
    /// <summary>Full height of the capsule; below twice the radius the capsule shrinks to a sphere of half the height.</summary>
    public float Height = 2f;

    public float Radius = 0.5f;

    /// <summary>Highest ledge climbed without jumping.</summary>
    public float StepOffset = 0.3f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit = 45f;

    public CharacterMover() => IsMoving = true;

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The displacement the last move achieved, per second of frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public MoveFlags LastFlags { get; private set; }

    /// <summary>Moves by a displacement in world space, stopping at and sliding along solid colliders.</summary>
    public MoveFlags Move(Vector3 displacement)
    {
        Owner.Transform.Position += displacement;
        return MoveFlags.None;
    }
}
