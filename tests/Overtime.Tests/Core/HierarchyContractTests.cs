/*
 * Builds small trees of objects and checks how activation and rotation pass through them. The
 * activation tests switch objects at different depths and compare ActiveSelf, ActiveInHierarchy
 * and the events of Recorders placed low in the tree. The rotation tests call RotateLocal and
 * compare the result with a quaternion or with the direction the object ends up facing.
 */
using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Tests.Core;

/// <summary>Rules of the object tree that the rooms, doors and dials build on, held at every depth.</summary>
public class HierarchyContractTests
{
    [Fact]
    public void Switching_off_a_root_switches_off_every_level_below_it_and_back_on()
    {
        SceneObject root = null!, child = null!, grandchild = null!, greatGrandchild = null!;
        Recorder deep = null!, deeper = null!;
        var engine = CoreFixture.Single(s =>
        {
            root = s.CreateObject("Room");
            child = s.CreateObject("Shelf", root);
            grandchild = s.CreateObject("Box", child);
            greatGrandchild = s.CreateObject("Lid", grandchild);
            deep = grandchild.AddComponent<Recorder>();
            deeper = greatGrandchild.AddComponent<Recorder>();
        });
        engine.Step(CoreFixture.Frame);

        // The assertions come before any step because switching off reaches every level at once:
        // the Recorders two and three levels down have already noted their disable. ActiveSelf
        // stays true on them, which is what lets them come back with the root.
        root.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.False(greatGrandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);
        Assert.Equal("disable", deep.Events[^1]);
        Assert.Equal("disable", deeper.Events[^1]);
        int frames = deep.Events.Count(e => e == "frame");
        engine.Step(CoreFixture.Frame);
        Assert.Equal(frames, deep.Events.Count(e => e == "frame"));

        root.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.True(greatGrandchild.ActiveInHierarchy);
        engine.Step(CoreFixture.Frame);
        // Exactly one more frame event: the component resumes in the first step after activation,
        // with no catching up for the step it missed.
        Assert.Equal(frames + 1, deep.Events.Count(e => e == "frame"));
        Assert.Contains("frame", deeper.Events);
    }

    [Fact]
    public void An_object_switched_off_itself_stays_off_when_its_root_comes_back()
    {
        SceneObject root = null!, grandchild = null!;
        CoreFixture.Single(s =>
        {
            root = s.CreateObject("Room");
            grandchild = s.CreateObject("Box", s.CreateObject("Shelf", root));
        });

        // Two flags are now off, the box's own and the root's. Restoring the root clears only the
        // second, so the shelf between them is active again while the box is not.
        grandchild.SetActive(false);
        root.SetActive(false);
        root.SetActive(true);

        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.Parent!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(30f, -40f, 10f)]
    public void A_local_rotation_turns_about_the_objects_own_axis_after_its_current_rotation(float yaw, float pitch, float roll)
    {
        SceneObject dial = null!;
        CoreFixture.Single(s =>
        {
            var parent = s.CreateObject("Keypad");
            // The parent is turned so that its axes differ from the world's; a rotation made about
            // the wrong set of axes would then not pass unnoticed.
            parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
            dial = s.CreateObject("Dial", parent);
        });
        var before = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        dial.Transform.LocalRotation = before;
        var right = dial.Transform.Right;

        dial.Transform.RotateLocal(Vector3.UnitX, 36f);

        // System.Numerics applies the right-hand factor of a product first, so putting the new
        // turn on the right makes it act about the object's own axis. The other order would turn
        // about the parent's axis.
        var expected = before * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 36f * MathF.PI / 180f);
        // A quaternion and its negation describe the same rotation, so the size of the dot product
        // is compared and its sign ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, dial.Transform.LocalRotation)) > 0.99999f, $"{dial.Transform.LocalRotation} is not {expected}");
        // Turning about its own X axis leaves that axis where it was.
        Assert.True(Vector3.Distance(right, dial.Transform.Right) < 1e-4f);
    }

    [Fact]
    public void Turns_about_different_local_axes_compose_in_the_order_made()
    {
        SceneObject obj = null!;
        CoreFixture.Single(s => obj = s.CreateObject("Head"));

        obj.Transform.RotateLocal(Vector3.UnitY, 90f);
        obj.Transform.RotateLocal(Vector3.UnitX, 90f);

        // Turned to face +X, then tipped about its own right axis: it now faces straight down or up, its right
        // side still where the first turn put it.
        Assert.Equal(1f, MathF.Abs(obj.Transform.Forward.Y), 4);
        // A turn of 90 degrees about Y carries +X to -Z, and the second turn, being about that
        // very axis, must leave it there.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), obj.Transform.Right) < 1e-4f, obj.Transform.Right.ToString());
    }
}
