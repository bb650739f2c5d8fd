using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Audio;

/// <summary>
/// A room as the ears know it: an axis-aligned box of <see cref="Size"/> around its object, with the room's
/// reverb and the floor that steps are heard on. Where zones overlap, the smallest holds.
/// </summary>
public sealed class SoundZone : Component
{
    public RoomReverb Reverb = RoomReverb.Dining;

    public FloorSurface Floor = FloorSurface.None;

    /// <summary>The box's full extent in world units.</summary>
    public Vector3 Size = new(10f, 4f, 10f);

    public float Volume => MathF.Abs(Size.X * Size.Y * Size.Z);

    public bool Contains(Vector3 point)
    {
        var half = Vector3.Abs(Size) * 0.5f;
        var d = Vector3.Abs(point - Transform.Position);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    protected override void OnEnabled() => Engine.Audio.Scape.AddZone(this);

    protected override void OnDisabled() => Engine.Audio.Scape.RemoveZone(this);
}

/// <summary>What a floor shape is made of, for the steps on it.</summary>
public sealed class SoundSurface : Component
{
    public FloorSurface Floor = FloorSurface.Lino;
}
