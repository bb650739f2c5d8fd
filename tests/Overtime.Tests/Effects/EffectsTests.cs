/*
 * Tests two scene effects: AimConstraint, which turns a bone from its resting pose towards a
 * target by a weight, and Outline, which reports whether it is drawn. The aim tests share Rig,
 * which builds a body, head and target and steps one frame, so the constraint has already acted
 * when a test begins. Tests then change the weight, pose, target or Enabled and compare the head's
 * rotation.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Tests.Core;

namespace Overtime.Tests.Effects;

public class AimConstraintTests
{
    private static readonly Quaternion Pose = MathUtil.FromEulerDegrees(new Vector3(0f, 20f, 0f));

    /// <summary>A head on a body turned 90° about y, aiming at a target off to one side.</summary>
    private static (Engine Engine, AimConstraint Aim, Transform Head, Transform Target) Rig(float weight)
    {
        var engine = CoreFixture.Single(s =>
        {
            var body = s.CreateObject("Body");
            body.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f));
            var head = s.CreateObject("Head", body);
            head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
            head.Transform.LocalRotation = Pose;
            var target = s.CreateObject("Target");
            // The target is level with the head, so aiming is a pure turn about y. Its direction
            // (-3, 0, 4) has a yaw of about -36.9 degrees, against a resting world yaw of 90 + 20
            // = 110.
            target.Transform.Position = new Vector3(-3f, 1.7f, 4f);
            var aim = head.AddComponent<AimConstraint>();
            aim.Target = target;
            aim.Weight = weight;
        });
        engine.Step(1f / 60f);
        var headObj = engine.Scene.Find("Body/Head")!;
        return (engine, headObj.GetComponent<AimConstraint>()!, headObj.Transform, engine.Scene.Find("Target")!.Transform);
    }

    /// <summary>
    /// Rounding can push the dot of two unit vectors just past 1, where Acos returns NaN, so it is
    /// clamped first.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void Weight_0_leaves_the_pose_as_it_was()
    {
        var (_, _, head, _) = Rig(0f);

        // A quaternion and its negation are the same rotation, so a dot near either end counts as
        // equal.
        Assert.True(Quaternion.Dot(Pose, head.LocalRotation) > 0.99999f || Quaternion.Dot(Pose, head.LocalRotation) < -0.99999f);
    }

    [Fact]
    public void Weight_1_looks_straight_at_the_target()
    {
        var (_, _, head, target) = Rig(1f);

        Assert.True(Angle(head.Forward, target.Position - head.Position) < 0.01f);
        // The head stays upright.
        Assert.True(Math.Abs(Vector3.Dot(head.Right, Vector3.UnitY)) < 1e-4f);
    }

    [Fact]
    public void Half_weight_turns_half_way_and_holds_without_creeping()
    {
        var (engine, _, head, target) = Rig(0.5f);
        var toTarget = target.Position - head.Position;
        var rest = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(0f, 110f, 0f)));
        float full = Angle(rest, toTarget);

        float first = Angle(head.Forward, toTarget);
        // The full turn is about 146.9 degrees, so half weight leaves 73.4. Blending from the
        // previous frame's result instead of the resting pose would roughly halve that again on
        // the next frame; thirty more frames show that the angle holds.
        for (int i = 0; i < 30; i++)
        {
            engine.Step(1f / 60f);
        }

        Assert.Equal(full / 2f, first, 2);
        Assert.Equal(first, Angle(head.Forward, toTarget), 3);
    }

    [Fact]
    public void A_new_pose_given_by_others_becomes_the_pose_blended_from()
    {
        var (engine, aim, head, _) = Rig(1f);
        var posed = MathUtil.FromEulerDegrees(new Vector3(0f, -45f, 0f));

        aim.Weight = 0f;
        // With the weight at 0 the constraint adds no turn, so the new rotation must survive the
        // frame and also become RestRotation.
        head.LocalRotation = posed;
        engine.Step(1f / 60f);

        Assert.Equal(posed, aim.RestRotation);
        Assert.True(Math.Abs(Quaternion.Dot(posed, head.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Disabling_hands_the_bone_back_in_its_pose()
    {
        var (_, aim, head, _) = Rig(1f);

        // No frame is stepped after this, so the pose must be restored by the switch itself.
        aim.Enabled = false;

        Assert.True(Math.Abs(Quaternion.Dot(Pose, head.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Without_a_target_the_pose_is_kept()
    {
        var (engine, aim, head, target) = Rig(1f);

        engine.Scene.Find("Target")!.Destroy();
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);

        Assert.True(Math.Abs(Quaternion.Dot(Pose, head.LocalRotation)) > 0.99999f);
        Assert.Equal(1f, aim.Weight);
    }

    /// <summary>
    /// NaN needs its own rule, since Math.Clamp passes it through; here it ends at 0, which leaves
    /// the pose alone.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 1f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    public void Weights_beyond_the_ends_are_held_at_the_nearer_end(float written, float kept)
    {
        var aim = new AimConstraint { Weight = written };

        Assert.Equal(kept, aim.Weight);
    }
}

public class OutlineTests
{
    [Fact]
    public void An_outline_is_drawn_while_enabled_on_an_active_object()
    {
        var engine = CoreFixture.Single(s => s.CreateObject("Tray").AddComponent<Outline>());
        var outline = engine.Scene.Find("Tray")!.GetComponent<Outline>()!;

        Assert.True(outline.IsDrawn);
        outline.Enabled = false;
        Assert.False(outline.IsDrawn);
        // Still found on its object while switched off, so it can be switched on again.
        Assert.Same(outline, engine.Scene.Find("Tray")!.GetComponent<Outline>());
        // Enabled goes back on first, so the last check can fail to draw only because the owner is
        // inactive.
        outline.Enabled = true;
        outline.Owner.SetActive(false);
        Assert.False(outline.IsDrawn);
    }
}
