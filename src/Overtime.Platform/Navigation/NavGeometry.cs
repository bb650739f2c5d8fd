/*
 * Turns a scene's colliders into the axis-aligned world boxes that NavSurface.Bake takes as its
 * solids. Collect filters the colliders and passes each one left to TryGetBounds, which encloses
 * it according to its shape. Only the enclosing box survives, so a round or rotated collider also
 * blocks the empty corners around it. The boxes are snapshots: a collider that moves afterwards
 * does not change them.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Platform.Navigation;

/// <summary>The solid boxes of a scene for the bake: live static colliders, as world-space bounds.</summary>
public static class NavGeometry
{
    /// <summary>Adds the bounds of every live, solid, static collider on the masked layers, except under a <see cref="NavIgnore"/>.</summary>
    public static void Collect(Scene scene, int layerMask, List<NavBox> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(into);
        var colliders = new List<Collider>();
        scene.FindAll(colliders);
        foreach (var c in colliders)
        {
            // The parent walk in Ignored comes last, so it runs only for colliders that pass the
            // cheaper tests.
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.IsMoving || (layerMask & Layers.Mask(c.Owner.Layer)) == 0 || Ignored(c.Owner))
            {
                continue;
            }
            if (TryGetBounds(c, out var box))
            {
                // Boxes are appended and the list is not cleared, so a caller reusing one must
                // empty it first.
                into.Add(box);
            }
        }
    }

    /// <summary>World-space bounds of a box, sphere or capsule collider (rotated boxes give their enclosing box).</summary>
    public static bool TryGetBounds(Collider collider, out NavBox box)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var t = collider.Owner.Transform;
        switch (collider)
        {
            case BoxCollider b:
            {
                var world = t.WorldMatrix;
                var half = b.Size * 0.5f;
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                // Each bit of i picks a side on one axis: i = 5 (binary 101) gives +X, -Y, +Z.
                // Rotation can make any corner the outermost, so all eight are transformed.
                for (int i = 0; i < 8; i++)
                {
                    var corner = b.Center + new Vector3(
                        (i & 1) == 0 ? -half.X : half.X,
                        (i & 2) == 0 ? -half.Y : half.Y,
                        (i & 4) == 0 ? -half.Z : half.Z);
                    var p = Vector3.Transform(corner, world);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                box = new NavBox(min, max);
                return true;
            }
            case SphereCollider s:
            {
                var center = t.TransformPoint(s.Center);
                // The largest scale applies in all directions: radius 0.5 under scale (1, 2, 1)
                // gives 1.
                float r = s.Radius * MaxAbs(t.LossyScale);
                box = new NavBox(center - new Vector3(r), center + new Vector3(r));
                return true;
            }
            case CapsuleCollider c:
            {
                var scale = t.LossyScale;
                float r = c.Radius * MaxAbs(scale);
                var axis = c.Direction switch
                {
                    CapsuleAxis.X => Vector3.UnitX,
                    CapsuleAxis.Z => Vector3.UnitZ,
                    _ => Vector3.UnitY,
                };
                // Local distance from the centre to each cap's centre: height 2 and radius 0.5
                // give 0.5. A height below twice the radius gives 0, leaving a sphere.
                float half = MathF.Max(0f, (c.Height * 0.5f) - c.Radius);
                var a = t.TransformPoint(c.Center + (axis * half));
                var b = t.TransformPoint(c.Center - (axis * half));
                box = new NavBox(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
                return true;
            }
            default:
                box = default;
                return false;
        }
    }

    private static bool Ignored(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<NavIgnore>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Absolute values keep a mirrored (negative) scale from producing a negative radius, which
    /// would swap a box's Min and Max.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
