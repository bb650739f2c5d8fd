/*
 * Plays the counter's three talks: the errand before the burger, the single line once it is
 * complete, and the ten-line last talk that leads to the scare and the next scene. SpeackN at 2
 * selects the last talk, while subN is the line now showing and returns to 0 when a talk ends. E
 * opens a talk and k.Next moves it on by one line. The closing tests follow what runs on after the
 * last line: timed calls, the scene change and the falling music pitch.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Input;
using Overtime.Tests.Story;

namespace Overtime.Tests.Kitchen;

/// <summary>
/// Shares the collection of the other gate tests, so xUnit keeps them from running side by side
/// while they use the same static speed.
/// </summary>
[Collection("Gates")]
public class TableColliderLevel3Tests
{
    public TableColliderLevel3Tests() => StoryRig.ResetGates();

    [Fact]
    public void Starting_sets_up_the_counter()
    {
        // Checks the state right after Create, before any key or contact; later tests rely on the
        // closed subtitle, SpeackN 1 and subN 0.
        var k = KitchenShift.Create();
        var c = k.Counter;

        Assert.False(c.GazHighlighter.ActiveSelf);
        Assert.False(c.KitchenDoorHighlighter.ActiveSelf);
        Assert.True(c.TableHighlighter.ActiveSelf);
        Assert.False(c.JumpScareUI.ActiveSelf);
        Assert.False(c.TableCamGB.ActiveSelf);
        Assert.False(c.MungoHead.ActiveSelf);
        Assert.False(c.MrMungo.ActiveSelf);
        Assert.False(c.E.ActiveSelf);
        Assert.False(k.Subtitle.ActiveSelf);
        Assert.False(k.TalbotPanel.ActiveSelf);
        Assert.False(k.PlayerPanel.ActiveSelf);
        Assert.False(c.SitDownCollider.ActiveSelf);
        Assert.False(c.SitHighlighter.ActiveSelf);
        Assert.Equal(1, c.SpeackN);
        Assert.Equal(0, c.subN);
    }

    [Fact]
    public void Before_the_burger_Talbot_sends_the_player_to_the_kitchen_and_the_door_opens()
    {
        var k = KitchenShift.Create();
        var c = k.Counter;
        var rig = k.Rig;

        rig.Enter(c);
        rig.Press(Key.E);
        Assert.Equal(0f, StoryRig.SpeedM);
        Assert.False(c.TableHighlighter.ActiveSelf);
        Assert.Equal(KitchenShift.Line(1), k.TalbotText.Text);
        Assert.True(k.TalbotPanel.ActiveSelf);
        Assert.True(c.IsDone);

        // Only 0.3 s after the line appears a Space is still refused, so subN stays at 1.
        rig.Seconds(0.3f);
        rig.Press(Key.Space);
        Assert.Equal(1, c.subN);

        k.Next();
        Assert.Equal(KitchenShift.Line(2), k.TalbotText.Text);
        Assert.False(c.GazHighlighter.ActiveSelf);
        k.Next();
        Assert.Equal(KitchenShift.Line(3), k.TalbotText.Text);
        Assert.True(c.KitchenDoorHighlighter.ActiveSelf);
        Assert.True(c.GazHighlighter.ActiveSelf);
        // The highlighters light up with the third line, but the door stays locked until that line
        // is closed.
        Assert.True(k.Door.DoorIsLocked);

        k.Next();
        Assert.Equal(0, c.subN);
        Assert.False(k.Subtitle.ActiveSelf);
        Assert.False(k.TalbotPanel.ActiveSelf);
        Assert.True(c.IsDone);
        Assert.True(c.SitDownCollider.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.False(k.Door.DoorIsLocked);
        Assert.False(c.PlayerCanSit);
        // Three lines give three accepted presses; the early Space at 0.3 s is not among them.
        Assert.Equal(3, rig.Count("IsSpaming?"));

        // Errand given: the counter does not arm again until the burger is complete.
        k.UseAgain(c);
        Assert.False(c.IsClose);
        Assert.False(c.E.ActiveSelf);
        Assert.Equal(0, c.subN);
    }

    [Fact]
    public void With_the_burger_complete_Talbot_says_one_line_and_points_to_the_seat()
    {
        var k = KitchenShift.Create();
        k.TakeErrand();
        k.MakeBurger();
        Assert.True(k.Bread.BurgerIsCompleated);
        // The errand left IsDone true, which kept the counter shut. Finishing the burger clears
        // it, and that is what lets the counter talk again.
        Assert.False(k.Counter.IsDone);

        k.UseAgain(k.Counter);
        Assert.Equal(KitchenShift.Line(4), k.TalbotText.Text);
        Assert.True(k.Counter.PlayerCanSit);
        Assert.True(k.Counter.SitHighlighter.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);

        // This talk has a single line, so one step ends it, frees the player and sets IsDone
        // again.
        k.Next();
        Assert.Equal(0, k.Counter.subN);
        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.True(k.Counter.IsDone);
        Assert.True(k.Counter.SitDownCollider.ActiveSelf);
        Assert.False(k.Door.DoorIsLocked);
    }

    [Fact]
    public void The_last_talk_alternates_ten_lines_then_freezes_the_player_behind_the_fixed_camera()
    {
        var k = KitchenShift.Create();
        var c = k.Counter;
        // Set directly to reach the last talk without making and eating the burger; in play,
        // standing up from the seat does this.
        c.SpeackN = 2;
        k.Rig.Enter(c);
        k.Rig.Press(Key.E);

        for (int step = 1; step <= 10; step++)
        {
            // Talbot has the odd steps and the player the even ones: step 1 shows Line(5) from
            // Talbot, step 10 shows Line(14) from the player.
            bool player = step % 2 == 0;
            Assert.Equal(step, c.subN);
            Assert.Equal(KitchenShift.Line(step + 4), player ? k.PlayerText.Text : k.TalbotText.Text);
            Assert.Equal(player, k.PlayerPanel.ActiveSelf);
            Assert.Equal(!player, k.TalbotPanel.ActiveSelf);
            Assert.Equal(0f, StoryRig.SpeedM);
            Assert.Equal(player || step == 1, c.PlayerCanSit);
            // Cleared on each pass so that a true on the next one must have been set by that line
            // itself. Step 2 sets it again, step 3 leaves it false.
            c.PlayerCanSit = false;
            k.Next();
        }

        Assert.Equal(0, c.subN);
        Assert.False(k.Subtitle.ActiveSelf);
        Assert.False(k.PlayerPanel.ActiveSelf);
        Assert.False(k.TalbotPanel.ActiveSelf);
        Assert.True(c.IsDone);
        // Unlike the first two talks, this ending neither opens the seat nor restores the speed,
        // and the door stays locked.
        Assert.False(c.SitDownCollider.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);
        Assert.True(k.Door.DoorIsLocked);
        Assert.False(c.PlayerGB.ActiveSelf);
        Assert.True(c.TableCamGB.ActiveSelf);
        Assert.Equal(10, k.Rig.Count("IsSpaming?"));
    }

    [Fact]
    public void The_scare_runs_three_calls_2_6_and_2_s_apart_and_restarts_in_the_next_warehouse_with_the_player_free()
    {
        var k = KitchenShift.Create();
        var c = k.Counter;
        c.SpeackN = 2;
        k.Rig.Enter(c);
        k.Rig.Press(Key.E);
        for (int step = 1; step <= 10; step++)
        {
            k.Next();
        }
        // The last Space ran End B; the owner comes in 2 s later.
        k.Rig.Seconds(1.9f);
        Assert.False(c.MrMungo.ActiveSelf);
        k.Rig.Seconds(0.2f);
        Assert.True(c.MrMungo.ActiveSelf);
        Assert.False(c.MungoHead.ActiveSelf);

        // The clock stands at 2.1 s, so this reaches 7.9 s, just short of the second call at 2 + 6
        // = 8 s; the next 0.3 s pass it.
        k.Rig.Seconds(5.8f);
        Assert.False(c.MungoHead.ActiveSelf);
        k.Rig.Seconds(0.3f);
        Assert.True(c.MungoHead.ActiveSelf);
        Assert.False(c.MrMungo.ActiveSelf);
        Assert.True(c.JumpScareUI.ActiveSelf);
        Assert.True(k.Shake.GetBool("Shake"));
        Assert.Equal(0f, StoryRig.SpeedM);

        // From 8.2 s this reaches 9.9 s, still in the old scene; the third call at 10 s loads the
        // next one.
        k.Rig.Seconds(1.7f);
        Assert.Equal(StoryRig.TestScene, k.Rig.Scene.Name);
        k.Rig.Seconds(0.3f);
        Assert.Equal(GameScenes.Warehouse2, k.Rig.Scene.Name);
        // The speed is static and was 0 through the scare, so it must be restored or the player
        // would start the new scene frozen.
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Fact]
    public void The_music_slides_down_a_quarter_per_second_after_the_last_talk_and_stops_at_0_1()
    {
        var k = KitchenShift.Create();
        var c = k.Counter;
        k.Rig.Seconds(1f);
        Assert.Equal(1f, k.Music.Pitch);

        c.SpeackN = 2;
        k.Rig.Enter(c);
        k.Rig.Press(Key.E);
        for (int step = 1; step <= 10; step++)
        {
            k.Next();
        }
        // Read after the talk rather than assumed to be 1, because the slide may already have
        // begun by the time Next returns.
        float atEnd = k.Music.Pitch;
        k.Rig.Seconds(1f);
        Assert.Equal(atEnd - 0.25f, k.Music.Pitch, 3);

        // Falling from 1 to 0.1 takes 0.9 / 0.25 = 3.6 s, so 5 s in all are enough, and the scene
        // change at 10 s is still ahead.
        k.Rig.Seconds(4f);
        Assert.True(k.Music.Pitch <= 0.1f);
        // The last step may overshoot 0.1 by less than one frame's slide, about 0.25 / 60 =
        // 0.0042; the extra 1e-4 absorbs float error.
        Assert.True(k.Music.Pitch > 0.1f - (0.25f * StoryRig.Frame) - 1e-4f);
    }

    [Fact]
    public void A_pitch_already_at_or_below_0_1_is_left_alone()
    {
        var k = KitchenShift.Create();
        var c = k.Counter;
        // Starts below the stopping point, so the slide must neither lower the pitch further nor
        // lift it to 0.1.
        k.Music.Pitch = 0.05f;
        c.SpeackN = 2;
        k.Rig.Enter(c);
        k.Rig.Press(Key.E);
        for (int step = 1; step <= 10; step++)
        {
            k.Next();
        }

        k.Rig.Seconds(1f);

        Assert.Equal(0.05f, k.Music.Pitch);
    }
}
