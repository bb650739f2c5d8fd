using System.Numerics;

namespace Overtime.Platform.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position, from <see cref="Keyframe.Value"/>.</summary>
    Position,

    /// <summary>Local rotation as euler degrees, from <see cref="Keyframe.Value"/>; interpolated per angle.</summary>
    EulerRotation,

    /// <summary>Local rotation as a quaternion, from <see cref="Keyframe.Rotation"/>; spherical interpolation.</summary>
    Rotation,

    /// <summary>Local scale, from <see cref="Keyframe.Value"/>.</summary>
    Scale,

    /// <summary>Whether the target is active, from <see cref="Keyframe.Active"/>; steps, no blending.</summary>
    Active,
}

/// <summary>One key of a track. Which value is read depends on the track's property.</summary>
public sealed class Keyframe
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    public Vector3 Value { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public bool Active { get; set; } = true;
}

/// <summary>Keys for one property of the animated object or of a descendant.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path below the animated object ("Arm/Hand"); empty for the animated object itself.</summary>
    public string Path { get; set; } = "";

    public TrackProperty Property { get; set; }

    public List<Keyframe> Keys { get; set; } = [];
}

/// <summary>A marked time at which the clip calls an operation of a component on the animated object.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    /// <summary>Name of the operation to call.</summary>
    public string Operation { get; set; } = "";

    /// <summary>When set, the operation takes this text as its argument.</summary>
    public string? Text { get; set; }
}

/// <summary>Keyframed motion of an object and its children, with events at marked times.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds. A clip of length 0 takes the time of its last key or event.</summary>
    public float Length { get; set; }

    /// <summary>Looping clips wrap; others hold their last pose.</summary>
    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    public List<AnimationEvent> Events { get; set; } = [];

    /// <summary>The length used for playback: <see cref="Length"/>, or the last key or event when it is unset.</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }
            float last = 0f;
            foreach (var track in Tracks)
            {
                foreach (var key in track.Keys)
                {
                    last = MathF.Max(last, key.Time);
                }
            }
            foreach (var e in Events)
            {
                last = MathF.Max(last, e.Time);
            }
            return last;
        }
    }
}
