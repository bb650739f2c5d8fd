/*
 * Checks how animation tracks move, turn, scale and switch objects as the play head advances. A
 * test adds tracks to a clip, plays it through AnimFixture.Rig for a known number of 0.125 s
 * frames and reads the transform or active flag of the target. A track's path selects the animated
 * object itself or its child "Part". Expected values come from interpolating between the keys at
 * frames / 8 seconds, except for activation keys, which switch in steps.
 */
using System.Numerics;
using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using static Overtime.Tests.Animation.AnimFixture;

namespace Overtime.Tests.Animation;

public class AnimationTrackTests
{
    /// <summary>
    /// Moves the animated object 4 units along x in 1 s, so x is half the number of frames played
    /// until the clip ends.
    /// </summary>
    private static AnimationClip Slide(bool loop)
    {
        var clip = Clip(1f, loop);
        clip.Tracks.Add(Track(TrackProperty.Position, "", (0f, Vector3.Zero), (1f, new Vector3(4f, 0f, 0f))));
        return clip;
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(4, 2f)]
    [InlineData(8, 4f)]
    public void Positions_are_interpolated_linearly(int frames, float x)
    {
        var (engine, animator, _) = Rig(a => a.Clip = Slide(loop: false));

        Steps(engine, frames);

        Assert.Equal(new Vector3(x, 0f, 0f), animator.Owner.Transform.LocalPosition);
    }

    [Fact]
    public void A_finished_clip_holds_its_last_pose_and_leaves_the_object_to_others()
    {
        var (engine, animator, _) = Rig(a => a.Clip = Slide(loop: false));
        // Twelve frames are 1.5 s, half a second past the end; both position and normalized time
        // stay at their end values.
        Steps(engine, 12);

        Assert.Equal(new Vector3(4f, 0f, 0f), animator.Owner.Transform.LocalPosition);
        Assert.Equal(1f, animator.NormalizedTime);

        // A value written from outside must survive further frames, which fails if the animator
        // goes on applying the held pose.
        animator.Owner.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
        Steps(engine, 3);
        Assert.Equal(new Vector3(9f, 0f, 0f), animator.Owner.Transform.LocalPosition);
    }

    [Fact]
    public void A_looping_jitter_repeats_every_loop()
    {
        var clip = Clip(0.5f, loop: true);
        clip.Tracks.Add(Track(TrackProperty.Position, "Part",
            (0f, Vector3.Zero), (0.125f, new Vector3(0.05f, -0.05f, 0f)), (0.25f, new Vector3(-0.05f, 0.05f, 0f)), (0.5f, Vector3.Zero)));
        var (engine, animator, _) = Rig(a => a.Clip = clip);
        var part = animator.Owner.Find("Part")!;
        var first = new List<Vector3>();
        var second = new List<Vector3>();

        // Four frames make one 0.5 s loop, so both passes sample the same four points: 0.125,
        // 0.25, 0.375 and 0.5 s.
        for (int i = 0; i < 4; i++)
        {
            engine.Step(Frame);
            first.Add(part.Transform.LocalPosition);
        }
        for (int i = 0; i < 4; i++)
        {
            engine.Step(Frame);
            second.Add(part.Transform.LocalPosition);
        }

        Assert.Equal(first, second);
        Assert.Equal(new Vector3(0.05f, -0.05f, 0f), first[0]);
        Assert.Equal(Vector3.Zero, first[3]);
        // The track names "Part", so its parent must not move.
        Assert.Equal(Vector3.Zero, animator.Owner.Transform.LocalPosition);
    }

    [Fact]
    public void Activation_keys_switch_a_child_off_and_on_in_steps()
    {
        var clip = Clip(1f, loop: false);
        clip.Tracks.Add(Activation("Part", (0f, true), (0.5f, false), (0.75f, true)));
        var (engine, animator, _) = Rig(a => a.Clip = clip);
        var part = animator.Owner.Find("Part")!;
        var seen = new List<bool>();

        // The key at 0.5 s takes effect in frame 4 and the one at 0.75 s in frame 6. The animator
        // sits on the parent, so it keeps running while the child is off and can switch it on
        // again.
        for (int i = 0; i < 8; i++)
        {
            engine.Step(Frame);
            seen.Add(part.ActiveSelf);
        }

        Assert.Equal([true, true, true, false, false, true, true, true], seen);
    }

    [Fact]
    public void Euler_keys_turn_through_the_angles_given_and_quaternion_keys_take_the_short_way()
    {
        var clip = Clip(1f, loop: false);
        // An end angle above 180 degrees is what tells the two kinds apart: 270 degrees is also a
        // turn of -90, and half of that reads back as 315.
        clip.Tracks.Add(Track(TrackProperty.EulerRotation, "", (0f, Vector3.Zero), (1f, new Vector3(0f, 270f, 0f))));
        var quaternions = new AnimationTrack { Property = TrackProperty.Rotation, Path = "Part" };
        quaternions.Keys.Add(new Keyframe { Time = 0f, Rotation = Quaternion.Identity });
        quaternions.Keys.Add(new Keyframe { Time = 1f, Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 270f, 0f)) });
        clip.Tracks.Add(quaternions);
        var (engine, animator, _) = Rig(a => a.Clip = clip);

        Steps(engine, 4);

        // Halfway: 135 degrees one way for euler keys, 45 degrees the other way for quaternion keys.
        Assert.Equal(135f, animator.Owner.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(315f, animator.Owner.Find("Part")!.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Scale_keys_scale_the_target()
    {
        var clip = Clip(1f, loop: false);
        clip.Tracks.Add(Track(TrackProperty.Scale, "Part", (0f, Vector3.One), (1f, new Vector3(3f))));
        var (engine, animator, _) = Rig(a => a.Clip = clip);

        Steps(engine, 4);

        // Halfway from 1 to 3 gives 2 on all three axes.
        Assert.Equal(new Vector3(2f), animator.Owner.Find("Part")!.Transform.LocalScale);
    }

    [Fact]
    public void A_track_for_a_missing_child_warns_and_the_others_still_play()
    {
        var clip = Slide(loop: false);
        clip.Tracks.Add(Activation("Ghost", (0f, false)));
        var (engine, animator, _) = Rig(a => a.Clip = clip);

        Steps(engine, 4);

        Assert.Equal(new Vector3(2f, 0f, 0f), animator.Owner.Transform.LocalPosition);
        // Four frames were played, but the missing child is reported once.
        Assert.Single(engine.Log.Lines(), l => l.Contains("no child 'Ghost'", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_are_played_in_time_order_whatever_order_the_data_lists_them()
    {
        var clip = Clip(1f, loop: false);
        // The end key is listed first. At 0.25 s, a quarter of the way from 0 to 4, x must be 1.
        clip.Tracks.Add(Track(TrackProperty.Position, "", (1f, new Vector3(4f, 0f, 0f)), (0f, Vector3.Zero)));
        var (engine, animator, _) = Rig(a => a.Clip = clip);

        Steps(engine, 2);

        Assert.Equal(new Vector3(1f, 0f, 0f), animator.Owner.Transform.LocalPosition);
    }
}
