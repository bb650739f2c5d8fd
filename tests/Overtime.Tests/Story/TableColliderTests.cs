/*
 * Walks the counter's conversations step by step and pins when a step may change. SpeackN chooses
 * the speech set and subN the step within it, with 0 meaning that no conversation runs. E starts a
 * set in the armed zone, Space moves from line to line once a delayed call has opened the gate,
 * and the order list moves on through its button. Set 1 ends by arming the seat, set 2 has no
 * lines and arms it again, and set 3 opens the way out. Tests of the later sets write SpeackN
 * directly instead of playing up to them.
 */
using Overtime.Platform.Input;

namespace Overtime.Tests.Story;

/// <summary>
/// These tests read and change the static speed gates, so they must not run beside other tests that
/// do the same.
/// </summary>
[Collection("Gates")]
public class TableColliderTests
{
    public TableColliderTests() => StoryRig.ResetGates();

    [Fact]
    public void Starting_sets_up_the_counter_and_bursts_the_bubbles_once()
    {
        var f = FirstShift.Create();
        var c = f.Counter;

        Assert.True(c.TableHighlighter.ActiveSelf);
        Assert.False(c.DoorHighlighter.ActiveSelf);
        Assert.False(c.Highlighter.ActiveSelf);
        Assert.False(c.PlayerWantToExitt.ActiveSelf);
        Assert.False(c.WarehouseTrigger.ActiveSelf);
        Assert.False(c.ListUI.ActiveSelf);
        Assert.True(c.ControllerCanvas.ActiveSelf);
        Assert.False(f.E.ActiveSelf);
        Assert.False(f.Subtitle.ActiveSelf);
        Assert.False(f.TalbotPanel.ActiveSelf);
        Assert.False(f.PlayerPanel.ActiveSelf);
        Assert.False(c.SitDownCollider.ActiveSelf);
        // Playing but not looping is what makes this a single burst.
        Assert.True(f.BubbleEmitter.IsPlaying);
        Assert.False(f.BubbleEmitter.Looping);
        Assert.Equal(1, c.SpeackN);
        Assert.Equal(0, c.subN);
        Assert.False(c.PlayerCanSit);
    }

    /// <summary>
    /// Follows subN through 1 (line), 2 (order list), 3 and 4 (lines) and back to 0. Walking is
    /// stopped from the first E until the end, while the look gate closes just for the list, where
    /// the player needs the cursor.
    /// </summary>
    [Fact]
    public void Speech_set_1_runs_from_the_first_E_through_the_order_list_to_the_armed_seat()
    {
        var f = FirstShift.Create();
        var c = f.Counter;
        var rig = f.Rig;

        rig.Enter(c);
        Assert.True(f.E.ActiveSelf);
        Assert.True(c.IsClose);

        rig.Press(Key.E);
        Assert.False(f.E.ActiveSelf);
        Assert.Equal(1, c.subN);
        Assert.Equal(0f, StoryRig.SpeedM);
        Assert.False(f.Bubbles.Owner.ActiveSelf);
        Assert.False(c.Particel.ActiveSelf);
        Assert.False(c.TableHighlighter.ActiveSelf);
        Assert.Equal(FirstShift.Text01, f.TalbotText.Text);
        Assert.True(f.Subtitle.ActiveSelf);
        Assert.True(f.TalbotPanel.ActiveSelf);
        Assert.False(f.PlayerPanel.ActiveSelf);
        Assert.True(c.IsDone);
        // The flag is set as soon as the first line is up, not at the end of the conversation, and
        // this is what makes later E presses do nothing.
        Assert.True(c.PlayerWantToExitt.ActiveSelf);

        // Step 2: the order list. The look gate closes, the cursor is free, and Space does nothing however long.
        f.Next();
        Assert.Equal(2, c.subN);
        Assert.True(c.ListUI.ActiveSelf);
        Assert.False(c.ControllerCanvas.ActiveSelf);
        Assert.False(f.Subtitle.ActiveSelf);
        Assert.False(f.PlayerPanel.ActiveSelf);
        Assert.Equal(0f, StoryRig.CamSpeedM);
        Assert.False(rig.Engine.Platform.CursorLocked);
        Assert.True(rig.Engine.Platform.CursorVisible);
        rig.Seconds(2f);
        rig.Press(Key.Space);
        Assert.Equal(2, c.subN);
        Assert.True(c.ListUI.ActiveSelf);

        // The list's button moves on; the next frame shows the player's line with the list gone.
        c.MungoPattySelected();
        rig.Step();
        Assert.Equal(3, c.subN);
        Assert.False(c.ListUI.ActiveSelf);
        Assert.True(c.ControllerCanvas.ActiveSelf);
        Assert.Equal(1f, StoryRig.CamSpeedM);
        Assert.True(rig.Engine.Platform.CursorLocked);
        Assert.True(rig.Engine.Platform.CursorVisible);
        Assert.Equal(FirstShift.Text02, f.PlayerText.Text);
        Assert.True(f.Subtitle.ActiveSelf);
        Assert.True(f.PlayerPanel.ActiveSelf);
        Assert.False(f.TalbotPanel.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);

        f.Next();
        Assert.Equal(4, c.subN);
        Assert.Equal(FirstShift.Text03, f.TalbotText.Text);
        Assert.True(f.TalbotPanel.ActiveSelf);
        Assert.True(c.Highlighter.ActiveSelf);

        f.Next();
        Assert.Equal(0, c.subN);
        Assert.False(f.Subtitle.ActiveSelf);
        Assert.False(f.PlayerPanel.ActiveSelf);
        Assert.False(f.TalbotPanel.ActiveSelf);
        Assert.True(c.IsDone);
        Assert.True(c.PlayerCanSit);
        // The seat needs both the flag and the active collider, and both come with the end of the
        // last line, together with the walking speed.
        Assert.True(c.SitDownCollider.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
        // Three matches the text steps 1, 3 and 4. The order list at step 2 adds no such line.
        Assert.Equal(3, rig.Count("IsSpaming?"));
    }

    /// <summary>
    /// The waits keep clear of the 0.4 s limit, so the rounding of a frame cannot decide a case. At
    /// 1/60 s a frame, 0.3 s is 18 frames and the press leaves subN at 1, while 0.45 s is 27
    /// frames, past the 24 needed, and subN becomes 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.45f, true)]
    [InlineData(2f, true)]
    public void Space_moves_on_only_once_the_line_has_been_up_for_0_4_s(float wait, bool moves)
    {
        var f = FirstShift.Create();
        f.Rig.Enter(f.Counter);
        f.Rig.Press(Key.E);

        f.Rig.Seconds(wait);
        f.Rig.Press(Key.Space);

        Assert.Equal(moves ? 2 : 1, f.Counter.subN);
    }

    [Fact]
    public void An_early_Space_is_not_remembered_and_one_later_press_moves_exactly_one_step()
    {
        var f = FirstShift.Create();
        // Set 3 has a text line at each step from 1 to 6. Set 1 would stop at the order list in
        // step 2, where Space does nothing.
        f.Counter.SpeackN = 3;
        f.Rig.Enter(f.Counter);
        f.Rig.Press(Key.E);
        f.Next();
        Assert.Equal(2, f.Counter.subN);
        // Let the skip calls left over from the first line run out.
        f.Rig.Seconds(0.5f);
        f.Rig.Press(Key.Space);
        Assert.Equal(3, f.Counter.subN);

        f.Rig.Seconds(0.2f);
        f.Rig.Press(Key.Space);
        Assert.Equal(3, f.Counter.subN);
        // The line has now been up for more than 0.5 s, so the gate is open. If the early press
        // had been stored, subN would already be 4.
        f.Rig.Seconds(0.3f);
        Assert.Equal(3, f.Counter.subN);
        f.Rig.Press(Key.Space);
        Assert.Equal(4, f.Counter.subN);
        Assert.Equal(FirstShift.Text08, f.TalbotText.Text);
    }

    [Fact]
    public void E_during_a_conversation_is_ignored()
    {
        var f = FirstShift.Create();
        f.Rig.Enter(f.Counter);
        f.Rig.Press(Key.E);
        f.Next();
        Assert.Equal(2, f.Counter.subN);

        // Unlike the first line of speech set 3, where a second E repeats the start, IsDone is
        // already true here, so the press cannot throw the conversation back to step 1.
        f.Rig.Press(Key.E);

        Assert.Equal(2, f.Counter.subN);
        Assert.True(f.Counter.ListUI.ActiveSelf);
    }

    [Fact]
    public void Leaving_mid_conversation_hides_the_prompt_and_the_conversation_goes_on()
    {
        var f = FirstShift.Create();
        f.Rig.Enter(f.Counter);
        f.Rig.Press(Key.E);
        // Leaving clears IsClose and the prompt but not subN. Space and the list's button work
        // without IsClose, so the steps below still run from 1 to 0, and the player is not left
        // standing with his speed at 0.
        f.Rig.Leave(f.Counter);
        Assert.False(f.Counter.IsClose);
        Assert.False(f.E.ActiveSelf);

        f.Next();
        f.Counter.MungoPattySelected();
        f.Rig.Step();
        f.Next();
        f.Next();

        Assert.Equal(0, f.Counter.subN);
        Assert.True(f.Counter.PlayerCanSit);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Fact]
    public void Every_entry_of_the_player_logs_PlayerInside_even_when_the_zone_does_not_arm()
    {
        var f = FirstShift.Create();
        f.PlayOrder();
        // PlayOrder enters the zone once itself, which gives the first logged line.
        Assert.Equal(1, f.Rig.Count("PlayerInside"));
        f.Rig.Leave(f.Counter);

        f.Rig.Enter(f.Counter);

        // The line is logged before or apart from the decision to arm, so it counts entries and
        // says nothing about whether E will work.
        Assert.Equal(2, f.Rig.Count("PlayerInside"));
        Assert.False(f.E.ActiveSelf);
        Assert.False(f.Counter.IsClose);
        f.Rig.Press(Key.E);
        Assert.Equal(0, f.Counter.subN);
    }

    [Fact]
    public void Another_collider_neither_arms_nor_disarms_the_counter()
    {
        var f = FirstShift.Create();
        f.Counter.OnTriggerEnter(f.Rig.Stranger);
        Assert.False(f.Counter.IsClose);
        Assert.Equal(0, f.Rig.Count("PlayerInside"));

        // The zone is armed first, as otherwise a stranger's leaving would have nothing to undo
        // and the checks would pass for no reason.
        f.Rig.Enter(f.Counter);
        f.Counter.SpamStoperPlCanSit = true;
        f.Counter.OnTriggerLeave(f.Rig.Stranger);

        Assert.True(f.Counter.IsClose);
        Assert.True(f.E.ActiveSelf);
        Assert.True(f.Counter.SpamStoperPlCanSit);
        f.Rig.Leave(f.Counter);
        Assert.False(f.Counter.SpamStoperPlCanSit);
    }

    [Fact]
    public void DoNothing_keeps_the_zone_from_arming()
    {
        var f = FirstShift.Create();
        // Without this flag the same entry on a fresh shift arms the zone and shows the prompt.
        f.Counter.DoNothing = true;

        f.Rig.Enter(f.Counter);

        Assert.False(f.Counter.IsClose);
        Assert.False(f.E.ActiveSelf);
    }

    /// <summary>
    /// Runs subN from 1 to 6 and back to 0. The first line leaves IsDone clear, and the flag is set
    /// from the second line on.
    /// </summary>
    [Fact]
    public void Speech_set_3_shows_its_first_line_without_the_latch_and_runs_to_the_way_out()
    {
        var f = FirstShift.Create();
        var c = f.Counter;
        var rig = f.Rig;
        c.SpeackN = 3;
        rig.Enter(c);

        rig.Press(Key.E);
        Assert.Equal(1, c.subN);
        Assert.Equal(FirstShift.Text05, f.PlayerText.Text);
        Assert.True(f.Subtitle.ActiveSelf);
        Assert.True(f.PlayerPanel.ActiveSelf);
        Assert.False(f.TalbotPanel.ActiveSelf);
        Assert.False(c.IsDone);
        Assert.Equal(0, rig.Count("IsSpaming?"));

        // A skip call is queued in every frame the line is up.
        int pending = rig.Pending;
        rig.Step(5);
        // Five frames are about 0.08 s, well short of the 0.4 s delay, so none of the new calls
        // has run yet and the number waiting grows by exactly one a frame.
        Assert.Equal(pending + 5, rig.Pending);

        // E again repeats the start with no visible change: the done flag is still clear.
        rig.Press(Key.E);
        Assert.Equal(1, c.subN);
        Assert.Equal(FirstShift.Text05, f.PlayerText.Text);

        f.Next();
        Assert.Equal(2, c.subN);
        Assert.Equal(FirstShift.Text06, f.TalbotText.Text);
        Assert.True(f.TalbotPanel.ActiveSelf);
        Assert.False(f.PlayerPanel.ActiveSelf);
        Assert.False(c.PlayerWantToExitt.ActiveSelf);
        Assert.True(c.IsDone);

        f.Next();
        Assert.Equal(FirstShift.Text07, f.PlayerText.Text);
        f.Next();
        Assert.Equal(FirstShift.Text08, f.TalbotText.Text);
        f.Next();
        Assert.Equal(FirstShift.Text09, f.TalbotText.Text);
        f.Next();
        Assert.Equal(FirstShift.Text10, f.TalbotText.Text);
        Assert.Equal(6, c.subN);
        Assert.False(c.WarehouseTrigger.ActiveSelf);

        f.Next();
        Assert.Equal(0, c.subN);
        Assert.False(f.Subtitle.ActiveSelf);
        Assert.True(c.IsDone);
        // SitDownCollider is on after this set too, so PlayerCanSit is what tells that the seat is
        // not armed.
        Assert.False(c.PlayerCanSit);
        Assert.True(c.SitDownCollider.ActiveSelf);
        Assert.True(c.WarehouseTrigger.ActiveSelf);
        Assert.True(c.DoorHighlighter.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
        // Six lines were shown, but the first one logs nothing, which leaves five.
        Assert.Equal(5, rig.Count("IsSpaming?"));
    }

    /// <summary>
    /// The first line queues a call in each frame, and those queued last are still waiting when the
    /// line changes. The next one to run opens the gate for the second line, long before that
    /// line's own 0.4 s are over.
    /// </summary>
    [Fact]
    public void The_skip_calls_left_over_from_speech_set_3s_first_line_open_the_next_line_early()
    {
        var f = FirstShift.Create();
        f.Counter.SpeackN = 3;
        f.Rig.Enter(f.Counter);
        f.Rig.Press(Key.E);
        f.Next();
        Assert.Equal(FirstShift.Text06, f.TalbotText.Text);

        // One frame for a pending call to open the gate, then the press is taken.
        f.Rig.Step();
        f.Rig.Press(Key.Space);

        Assert.Equal(3, f.Counter.subN);
        Assert.Equal(FirstShift.Text07, f.PlayerText.Text);
    }

    /// <summary>
    /// The counterpart to the test above: the same single frame of waiting, but on the first line
    /// of set 1, which has no earlier line to leave calls behind. The press is refused and subN
    /// stays 1.
    /// </summary>
    [Fact]
    public void An_ordinary_line_needs_its_own_0_4_s_when_no_call_is_left_over()
    {
        var f = FirstShift.Create();
        f.Rig.Enter(f.Counter);
        f.Rig.Press(Key.E);

        f.Rig.Step();
        f.Rig.Press(Key.Space);

        Assert.Equal(1, f.Counter.subN);
    }

    [Fact]
    public void Speech_set_2_ends_in_the_frame_of_the_E_press_and_arms_the_seat_again()
    {
        var f = FirstShift.Create();
        var c = f.Counter;
        c.SpeackN = 2;
        // Stated outright because a set IsDone would block E; standing up from the seat leaves the
        // flag in this same state.
        c.IsDone = false;
        f.Rig.Enter(c);

        f.Rig.Press(Key.E);

        Assert.Equal(0, c.subN);
        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.True(c.IsDone);
        Assert.True(c.PlayerCanSit);
        Assert.True(c.SitDownCollider.ActiveSelf);
        Assert.False(f.Subtitle.ActiveSelf);
        Assert.Equal(0, f.Rig.Count("IsSpaming?"));
    }
}
