/*
 * Loads the "Good" fixture scene and compares the live objects with what its file and templates
 * describe: order, settings, field values, references and template instances. Each test builds its
 * own source and scene, so none depends on another's changes or on the order of running. The
 * expected values repeat the fixture's content, so an edit to the scene or its templates has to be
 * matched here. Values are compared exactly where possible, and through Near where rounding may
 * come in.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Input;
using Overtime.Platform.Rendering;

namespace Overtime.Tests.Data;

public sealed class SceneLoadTests
{
    private static Scene LoadGood() =>
        DataFixtures.Load(DataFixtures.Source(DataFixtures.Folder("scenes"), "Good"), "Good").Scene;

    /// <summary>
    /// Allows a distance of 0.0001 for vectors that may carry rounding, such as a direction derived
    /// from a rotation.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Objects_come_in_file_order_with_their_settings()
    {
        var scene = LoadGood();
        var all = new List<SceneObject>();
        scene.AllObjects(all);
        var paths = all.ConvertAll(o => o.Path);
        // The order is depth first, with each parent before its children. Objects that come from a
        // template precede the children an instance adds: in BackDoor, Handle follows Leaf and
        // Sign follows the whole Pivot branch.
        Assert.Equal(
        [
            "Player", "Player/Holder", "Player/Holder/Camera",
            "Room", "Room/Lamp", "Room/Speaker", "Room/Hidden",
            "Room/FrontDoor", "Room/FrontDoor/Pivot", "Room/FrontDoor/Pivot/Leaf",
            "Room/BackDoor", "Room/BackDoor/Pivot", "Room/BackDoor/Pivot/Leaf", "Room/BackDoor/Pivot/Handle", "Room/BackDoor/Sign",
            "Room/SideDoor", "Room/SideDoor/Pivot", "Room/SideDoor/Pivot/Leaf",
            "Probe", "Later",
        ], paths);

        var room = scene.Find("Room")!;
        Assert.Equal("Inside", room.Tag);
        Assert.Equal(9, room.Layer);
        Assert.Equal("Untagged", scene.Find("Probe")!.Tag);
        Assert.False(scene.Find("Room/Hidden")!.ActiveSelf);
        Assert.True(scene.Find("Room/Lamp")!.ActiveInHierarchy);

        var lamp = scene.Find("Room/Lamp")!.Transform;
        Near(new Vector3(0, 3, 0), lamp.LocalPosition);
        // Checks the lamp's rotation by its effect: it must point straight down, whichever
        // quaternion expresses that.
        Near(new Vector3(0, -1, 0), lamp.Forward);
        Near(new Vector3(1, 2, 0.1f), scene.Find("Room/FrontDoor/Pivot/Leaf")!.Transform.LocalScale);
    }

    [Fact]
    public void Look_settings_take_colours_and_numbers()
    {
        var look = LoadGood().Look;
        // Colour bytes become fractions of 255: the hex pairs 10, 20 and 30 are 16, 32 and 48.
        Near(new Vector3(16 / 255f, 32 / 255f, 48 / 255f), look.Ambient);
        Near(new Vector3(0.1f, 0.2f, 0.3f), look.FogColor);
        Assert.Equal(0.5f, look.FogDensity);
        Near(new Vector3(0, 0, 0.05f), look.Background);
    }

    [Fact]
    public void Plain_values_reach_their_fields()
    {
        var scene = LoadGood();
        var p = scene.Find("Probe")!.GetComponent<DataProbe>()!;
        Assert.True(p.flag);
        Assert.Equal(-3, p.count);
        Assert.Equal(2.5f, p.speed);
        // The literal is a double. A value that had passed through float would come out near
        // 0.1000000015 and fail.
        Assert.Equal(0.1, p.precise);
        Assert.Equal("hello \"world\"", p.text);
        // This is 2^53 + 1, the first whole number that a double cannot hold. Reading it by way of
        // a double would give a value ending in 992.
        Assert.Equal(9007199254740993L, p.big);
        Assert.Equal(255, p.small);
        Assert.Null(p.maybe);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        // The fourth component is alpha, here byte 128 of 255, so eight-digit colours must keep
        // their last pair.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), p.colour);
        // Compares the rotations by the angle between them, so small rounding in the quaternion's
        // parts does not matter.
        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)), p.turn) < 0.01f);
        Assert.Equal(Key.LeftShift, p.key);
        Assert.Equal(Axis.MouseX, p.axis);
        Assert.Equal(DataMood.Scared, p.mood);
        Assert.Equal(DataBits.Red | DataBits.Blue, p.flags);
        // A mask sets one bit for each layer number: layers 0 and 9 give 1 + 512 = 513.
        Assert.Equal((1 << 0) | (1 << 9), p.mask);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal([1f, 2.5f], p.values);
        Assert.Equal(new Dictionary<string, float> { ["Open"] = 1, ["Walk"] = 0 }, p.parameters);
        // DataCurve is abstract, so the data has to name a concrete kind. IsType demands exactly
        // that type and then hands it over for the check of its slope.
        Assert.Equal(3f, Assert.IsType<DataLinearCurve>(p.curve).slope);
        Assert.Equal(1f, p.point.x);
        Assert.Equal(2f, p.point.y);
        Assert.Equal(7f, p.Hidden);
        Assert.Equal(4, p.Counted);

        var shape = scene.Find("Probe")!.GetComponent<Shape>()!;
        Assert.Equal(Primitive.Capsule, shape.Primitive);
        Assert.Equal(new Vector4(1, 0, 0, 1), shape.Color);
        var light = scene.Find("Room/Lamp")!.GetComponent<Light>()!;
        Assert.Equal(LightKind.Spot, light.Kind);
        Near(new Vector3(1f, 204 / 255f, 153 / 255f), light.Color);
        Assert.Equal(2.5f, light.Intensity);
    }

    /// <summary>
    /// Same compares identity, so a reference must lead to the very object in this scene and not to
    /// an equal copy.
    /// </summary>
    [Fact]
    public void References_resolve_to_objects_transforms_and_components()
    {
        var scene = LoadGood();
        var p = scene.Find("Probe")!.GetComponent<DataProbe>()!;
        var speaker = scene.Find("Room/Speaker")!;
        var later = scene.Find("Later")!.GetComponent<DataProbe>()!;

        Assert.Same(scene.Find("Room/Lamp"), p.target);
        Assert.Same(scene.Find("Player/Holder")!.Transform, p.targetTransform);
        Assert.Same(scene.Find("Player/Holder/Camera")!.GetComponent<Camera>(), p.cam);
        // The second of two components of the same type, picked by index.
        Assert.Same(speaker.Components[1], p.anyComponent);
        Assert.Equal(2f, ((DataBeeper)p.anyComponent!).pitch);
        // An interface field finds the first component that implements it.
        Assert.Same(speaker.Components[0], p.sound);
        // An empty entry stays in the list as null and keeps its place, so the positions of the
        // others do not shift.
        Assert.Equal([scene.Find("Room/Lamp"), scene.Find("Room/Hidden"), null], p.objects);
        // The list holds the probe itself and one from "Later", which follows it in file order.
        // Such references can be resolved only once the objects they name exist, not while the
        // fields are first read.
        Assert.Equal([p, later], p.probes);
        // A disabled component can still be the target of a reference.
        Assert.False(later.Enabled);
        Assert.Equal("late", later.text);
    }

    [Fact]
    public void Nested_data_objects_are_filled_with_their_references()
    {
        var scene = LoadGood();
        var p = scene.Find("Probe")!.GetComponent<DataProbe>()!;
        Assert.Equal(2, p.actions.Count);
        // References inside nested data resolve as those directly on a component do, here to an
        // object later in the file.
        Assert.Same(scene.Find("Later")!.GetComponent<DataProbe>(), p.actions[0].target);
        Assert.Equal("Ring", p.actions[0].operation);
        Assert.Equal("twice", p.actions[0].argument);
        Assert.Same(scene.Find("Room/Speaker")!.Components[0], p.actions[1].target);
        Assert.Equal("", p.actions[1].argument);

        var clip = p.clip!;
        Assert.Equal("Wave", clip.name);
        Assert.Equal(2f, clip.length);
        Assert.Equal(2, clip.keys.Count);
        Assert.Equal(new Vector3(0, 1, 0), clip.keys[1].value);
        // Single fails on none as well as on two, then returns the one event for the checks below.
        var e = Assert.Single(clip.Events);
        Assert.Equal(1.5f, e.Time);
        Assert.Equal("Hit", e.Operation);
    }

    /// <summary>
    /// Two doors from templates are compared side by side, so a value or reference that leaked from
    /// one instance into the other would show up.
    /// </summary>
    [Fact]
    public void Templates_are_instanced_with_their_overrides()
    {
        var scene = LoadGood();
        var player = scene.Find("Player")!;
        Assert.Equal("Player", player.Tag);
        Near(new Vector3(1, 0, 2), player.Transform.LocalPosition);
        Near(new Vector3(0, 1.8f, 0), scene.Find("Player/Holder")!.Transform.LocalPosition);
        Assert.Equal(75f, scene.Find("Player/Holder/Camera")!.GetComponent<Camera>()!.FieldOfView);
        var body = player.GetComponent<DataBody>()!;
        // The body's references must lead to the holder and camera of this instance in the scene.
        Assert.Same(scene.Find("Player/Holder")!.Transform, body.holder);
        Assert.Same(scene.Find("Player/Holder/Camera")!.GetComponent<Camera>(), body.camera);

        var front = scene.Find("Room/FrontDoor")!.GetComponent<DataDoor>()!;
        var back = scene.Find("Room/BackDoor")!.GetComponent<DataDoor>()!;
        // "~" paths lead into each instance's own copy.
        Assert.Same(scene.Find("Room/FrontDoor/Pivot"), front.pivot);
        Assert.Same(scene.Find("Room/BackDoor/Pivot"), back.pivot);
        Assert.Equal(4f, front.smooth);
        Assert.Equal(2f, back.smooth);
        // An instance can point a field at an object outside its template; the other door's field
        // stays null.
        Assert.Same(player, front.player);
        Assert.Null(back.player);
        // Switching off the pivot of one door must leave the other door's pivot active.
        Assert.False(scene.Find("Room/BackDoor/Pivot")!.ActiveSelf);
        Assert.True(scene.Find("Room/FrontDoor/Pivot")!.ActiveSelf);

        // A template inside a template: its "~" is the inner instance.
        var frontLeaf = scene.Find("Room/FrontDoor/Pivot/Leaf")!;
        var backLeaf = scene.Find("Room/BackDoor/Pivot/Leaf")!;
        Assert.Same(frontLeaf, frontLeaf.GetComponent<DataProbe>()!.target);
        Assert.Same(backLeaf, backLeaf.GetComponent<DataProbe>()!.target);
        Assert.Equal(new Vector4(0, 1, 0, 1), frontLeaf.GetComponent<Shape>()!.Color);
        // Both leaves carry a Shape, but each has its own colour, so setting one must not alter
        // the other.
        Assert.Equal(new Vector4(128 / 255f, 64 / 255f, 32 / 255f, 1), backLeaf.GetComponent<Shape>()!.Color);
    }

    /// <summary>
    /// BackDoor shows what an instance can add at its root and deeper in its tree, while SideDoor
    /// shows overrides laid over one another.
    /// </summary>
    [Fact]
    public void Instances_add_components_and_children_and_variants_stack_overrides()
    {
        var scene = LoadGood();
        var back = scene.Find("Room/BackDoor")!;
        // The template's own component first, then the one the instance adds.
        Assert.IsType<DataDoor>(back.Components[0]);
        Assert.Equal(3f, Assert.IsType<DataBeeper>(back.Components[1]).pitch);
        Assert.Equal(7f, scene.Find("Room/BackDoor/Pivot")!.GetComponent<DataBeeper>()!.pitch);
        Assert.Equal("back", scene.Find("Room/BackDoor/Pivot/Leaf")!.GetComponent<DataProbe>()!.text);
        // The text set on the other door's leaf must not reach this one.
        Assert.Equal("", scene.Find("Room/FrontDoor/Pivot/Leaf")!.GetComponent<DataProbe>()!.text);
        // In a scene file "~/X" is the scene path X.
        Assert.Same(back, scene.Find("Room/BackDoor/Sign")!.GetComponent<DataProbe>()!.target);

        var side = scene.Find("Room/SideDoor")!;
        var door = side.GetComponent<DataDoor>()!;
        Assert.Equal(9f, door.smooth);
        Assert.Same(scene.Find("Room/SideDoor/Pivot"), door.pivot);
        var beepers = new List<DataBeeper>();
        side.GetComponentsInChildren(beepers);
        // Checks number and order: exactly two beepers in the side door's tree, pitch 1 before
        // pitch 5.
        Assert.Equal([1f, 5f], beepers.ConvertAll(b => b.pitch));
    }

    /// <summary>
    /// The second load goes through the same engine and source, so anything the source keeps
    /// between builds must not tie the new scene to the old one.
    /// </summary>
    [Fact]
    public void Loading_twice_gives_a_fresh_scene_with_the_same_content()
    {
        var source = DataFixtures.Source(DataFixtures.Folder("scenes"), "Good");
        var engine = DataFixtures.Load(source, "Good");
        var first = engine.Scene;
        Assert.True(engine.Scenes.LoadNow("Good"));
        // Has to be a new scene object; refilling the old one would leave changes made during
        // play.
        Assert.NotSame(first, engine.Scene);
        Assert.Equal(2.5f, engine.Scene.Find("Probe")!.GetComponent<DataProbe>()!.speed);
        Assert.True(engine.Log.ContainsSince(0, "scene: Good"));
    }
}
