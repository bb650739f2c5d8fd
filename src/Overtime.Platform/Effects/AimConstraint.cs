using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Effects;

/// <summary>
/// Turns its object (a bone, say a head) towards a target after the frame's updates, blended by weight between
/// the pose others gave it (weight 0) and looking straight at the target (weight 1).
/// </summary>
public sealed class AimConstraint : Component, ILateFrameHandler
{
    private float _weight = 1f;

    public SceneObject? Target;

    /// <summary>The world direction the aimed axis keeps as its up.</summary>
    public Vector3 WorldUp = Vector3.UnitY;

    /// <summary>0..1; values outside are held at the nearer end.</summary>
    [SceneField]
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The local rotation the constraint blends from (the pose before it acts).</summary>
    public Quaternion RestRotation { get; private set; } = Quaternion.Identity;

    void ILateFrameHandler.OnLateFrame()
    {
    }

    /// <summary>Applies the constraint now (the frame does this after its updates).</summary>
    public void Apply()
    {
    }
}
