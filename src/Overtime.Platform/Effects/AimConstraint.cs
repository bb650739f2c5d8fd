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
    private Quaternion _written;
    private bool _hasWritten;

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

    void ILateFrameHandler.OnLateFrame() => Apply();

    /// <summary>Applies the constraint now (the frame does this after its updates).</summary>
    public void Apply()
    {
        var transform = Transform;
        var local = transform.LocalRotation;
        // Whoever posed the bone since our last write gave the new rest pose; otherwise blend from the old one.
        if (!_hasWritten || local != _written)
        {
            RestRotation = local;
        }
        var target = Target;
        var result = RestRotation;
        if (target.IsPresent() && _weight > 0f)
        {
            var toTarget = target!.Transform.Position - transform.Position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                var parent = Owner.Parent;
                var parentRotation = parent is null ? Quaternion.Identity : parent.Transform.Rotation;
                var restWorld = parentRotation * RestRotation;
                var aimWorld = MathUtil.LookRotation(toTarget, WorldUp);
                var world = MathUtil.Slerp(restWorld, aimWorld, _weight);
                result = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * world);
            }
        }
        transform.LocalRotation = result;
        _written = transform.LocalRotation;
        _hasWritten = true;
    }

    protected override void OnDisabled()
    {
        // Hand the bone back in the pose it had before the constraint.
        if (_hasWritten && Transform.LocalRotation == _written)
        {
            Transform.LocalRotation = RestRotation;
        }
        _hasWritten = false;
    }
}
