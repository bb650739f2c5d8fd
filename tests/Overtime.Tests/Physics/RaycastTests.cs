/*
 * Checks ray and sphere queries against boxes, spheres and capsules placed at round coordinates,
 * so that each expected distance can be worked out by hand. Most rays start at the origin and run
 * along +z, where a shape reaching one unit towards the origin from z 10 is hit at 9. The tests
 * build a fresh PhysicsScene each and query s.World straight after placing or changing objects,
 * without stepping, so the queries must see the current transforms and switches. Together they fix
 * which colliders count: layers, triggers, inactive objects and a ray's starting point all matter.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Each shape reaches exactly one unit from its centre along z, whichever kind is asked for, so
    /// one set of expected numbers serves them all. The capsules differ only in the axis they lie
    /// along, and both of those axes are across the ray.
    /// </summary>
    private static Collider Add(PhysicsScene s, string kind, string name, Vector3 at)
    {
        var obj = s.Object(name, at);
        Collider c = kind switch
        {
            "box" => new BoxCollider { Size = new Vector3(2f) },
            "sphere" => new SphereCollider { Radius = 1f },
            "capsule" => new CapsuleCollider { Radius = 1f, Height = 4f, Direction = CapsuleAxis.Y },
            "capsuleX" => new CapsuleCollider { Radius = 1f, Height = 4f, Direction = CapsuleAxis.X },
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        obj.AddComponent(c);
        return c;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("capsuleX")]
    public void Hits_the_nearest_collider_with_its_distance_point_and_normal(string kind)
    {
        var s = PhysicsScene.Create();
        // The far collider is added before the near one, so returning the first match instead of
        // the nearest would fail. The one behind is just as close as the near one but lies against
        // the ray's direction.
        Add(s, kind, "far", new Vector3(0f, 0f, 20f));
        var near = Add(s, kind, "near", new Vector3(0f, 0f, 10f));
        Add(s, kind, "behind", new Vector3(0f, 0f, -10f));

        Assert.True(s.World.Raycast(AlongZ, 100f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.Object, hit.Object);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(9f, hit.Point.Z, 4);
        Assert.Equal(-1f, hit.Normal.Z, 4);
    }

    /// <summary>
    /// The wall's front face is at 10 - 1 = 9, so the first two lengths fall just short of it and
    /// just beyond it. An infinite length is valid, while a negative one or NaN gives a miss.
    /// </summary>
    [Theory]
    [InlineData(8.99f, false)]
    [InlineData(9.01f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Respects_the_length(float maxDistance, bool expected)
    {
        var s = PhysicsScene.Create();
        s.Box("wall", new Vector3(0f, 0f, 10f), new Vector3(2f));

        Assert.Equal(expected, s.World.Raycast(AlongZ, maxDistance));
    }

    [Fact]
    public void The_default_mask_skips_the_ignore_raycast_layer_and_a_mask_selects_layers()
    {
        var s = PhysicsScene.Create();
        // The three boxes stand in line at 5, 10 and 15 on different layers, so the box that is
        // hit tells which layers the mask let through.
        s.Box("ignored", new Vector3(0f, 0f, 5f), new Vector3(2f), layer: Layers.IgnoreRaycast);
        var interactable = s.Box("interactable", new Vector3(0f, 0f, 10f), new Vector3(2f), layer: 9);
        var wall = s.Box("wall", new Vector3(0f, 0f, 15f), new Vector3(2f));

        Assert.True(s.World.Raycast(AlongZ, 100f, out var plain));
        Assert.Same(interactable, plain.Collider);

        Assert.True(s.World.Raycast(AlongZ, 100f, out var masked, Layers.Mask(0)));
        Assert.Same(wall, masked.Collider);

        Assert.True(s.World.Raycast(AlongZ, 100f, out var all, Layers.All));
        Assert.Equal("ignored", all.Object.Name);

        // None of the boxes is on layer 4, so the ray passes all three.
        Assert.False(s.World.Raycast(AlongZ, 100f, Layers.Mask(4)));
    }

    /// <summary>
    /// The surface is met only from within, and that exit point must not count as a hit; the ray
    /// goes on to the box whose front face is at 9.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_collider_passes_through_it(string kind)
    {
        var s = PhysicsScene.Create();
        Add(s, kind, "around", Vector3.Zero);
        var beyond = s.Box("beyond", new Vector3(0f, 0f, 10f), new Vector3(2f));

        Assert.True(s.World.Raycast(AlongZ, 100f, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void Triggers_take_no_rays()
    {
        var s = PhysicsScene.Create();
        s.Box("zone", new Vector3(0f, 0f, 5f), new Vector3(2f), trigger: true);

        Assert.False(s.World.Raycast(AlongZ, 100f));
        // Layers.All opens the layers but does not bring triggers in, so the mask cannot be used
        // to find them.
        Assert.False(s.World.Raycast(AlongZ, 100f, out _, Layers.All));
    }

    [Fact]
    public void Colliders_follow_their_objects_and_leave_the_world_while_inactive()
    {
        var s = PhysicsScene.Create();
        var box = s.Box("box", new Vector3(0f, 0f, 10f), new Vector3(2f));

        // No step follows the move, so the query has to read the new position itself: the front
        // face is now at 5 - 1 = 4.
        box.Object.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.True(s.World.Raycast(AlongZ, 100f, out var moved));
        Assert.Equal(4f, moved.Distance, 4);

        box.Object.SetActive(false);
        Assert.False(s.World.Raycast(AlongZ, 100f));
        // An enabled collider on an inactive object still takes no rays; the hit comes back only
        // when the object is active too.
        box.Enabled = true;
        box.Object.SetActive(true);
        Assert.True(s.World.Raycast(AlongZ, 100f));

        box.Enabled = false;
        Assert.False(s.World.Raycast(AlongZ, 100f));
        // Disabling takes the collider out of the world's count as well, rather than only hiding
        // it from rays.
        Assert.Equal(0, s.World.ColliderCount);
    }

    [Fact]
    public void A_box_is_oriented_and_scaled_by_its_parents()
    {
        var s = PhysicsScene.Create();
        // The parent is turned a quarter about y, so its local x runs along world -z, and stretched 3 times along it.
        var parent = s.Object("parent", new Vector3(0f, 0f, 10f));
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        parent.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var child = s.Object("child", Vector3.Zero, parent);
        child.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(1f, 0f, 0f) });

        // The box's centre: local x 1 scaled to 3, turned onto world -z: world z 7; its half depth along z is 1.5.
        Assert.True(s.World.Raycast(AlongZ, 100f, out var hit));
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // Seen from the side, it is only half a unit wide.
        Assert.True(s.World.Raycast(new Ray(new Vector3(5f, 0f, 7f), -Vector3.UnitX), 100f, out var side));
        Assert.Equal(4.5f, side.Distance, 3);
        // The box covers z from 5.5 to 8.5, so a side ray at 8.7 passes 0.2 beyond its end.
        Assert.False(s.World.Raycast(new Ray(new Vector3(5f, 0f, 8.7f), -Vector3.UnitX), 100f));
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_slanted_face()
    {
        var s = PhysicsScene.Create();
        var box = s.Box("diamond", new Vector3(0f, 0f, 10f), new Vector3(2f));
        box.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        Assert.True(s.World.Raycast(AlongZ, 100f, out var hit));

        // A corner points at the origin, sqrt(2) in front of the centre; just off the axis the face's normal is diagonal.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.True(s.World.Raycast(new Ray(new Vector3(0.3f, 0f, 0f), Vector3.UnitZ), 100f, out var off));
        // The sign of x depends on which of the two front faces is met, so only its size is
        // compared; the z part must point back at the ray.
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(off.Normal.X), 3);
        Assert.Equal(-MathF.Sqrt(0.5f), off.Normal.Z, 3);
    }

    [Fact]
    public void An_unnormalised_direction_still_measures_world_distance()
    {
        var s = PhysicsScene.Create();
        s.Sphere("ball", new Vector3(0f, 0f, 10f), 1f);

        // The direction is five units long, so a distance counted in direction lengths would come
        // out as 1.8 instead of 9.
        Assert.True(s.World.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 5f)), 100f, out var hit));
        Assert.Equal(9f, hit.Distance, 4);
        // A zero direction points nowhere and must give a miss, not an error or a NaN hit.
        Assert.False(s.World.Raycast(new Ray(Vector3.Zero, Vector3.Zero), 100f));
    }

    [Fact]
    public void A_ray_grazing_past_a_collider_misses_it()
    {
        var s = PhysicsScene.Create();
        // Both shapes have radius 1 and an axis or centre 1.01 from the ray, one sideways and one
        // above, which leaves a gap of 0.01.
        s.Sphere("ball", new Vector3(1.01f, 0f, 10f), 1f);
        s.Object("capsule", new Vector3(0f, 1.01f, 20f)).AddComponent(new CapsuleCollider { Radius = 1f, Height = 4f, Direction = CapsuleAxis.X });

        Assert.False(s.World.Raycast(AlongZ, 100f));
    }

    [Fact]
    public void Overlap_queries_report_colliders_touching_a_sphere()
    {
        var s = PhysicsScene.Create();
        // The wall's near face is at x 1.5, between the two radii 1.4 and 1.6 used below.
        var wall = s.Box("wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f));
        s.Box("zone", Vector3.Zero, new Vector3(1f), trigger: true);
        s.Sphere("far", new Vector3(0f, 0f, 9f), 1f);
        var found = new List<Collider>();

        Assert.Equal(1, s.World.OverlapSphere(Vector3.Zero, 1.6f, found));
        Assert.Same(wall, found[0]);
        Assert.False(s.World.CheckSphere(Vector3.Zero, 1.4f));
        // With the wall out of reach at 1.4, the trigger around the origin is the only thing that
        // can turn the answer to true.
        Assert.True(s.World.CheckSphere(Vector3.Zero, 1.4f, includeTriggers: true));
        Assert.False(s.World.CheckSphere(Vector3.Zero, 1.6f, Layers.Mask(3)));
    }
}
