/*
 * Plays the seat of the first shift from its unarmed start to standing up again, and pins its
 * timing and its effect on the counter. Each test builds its own shift, and all but one take the
 * order first, because the seat does not arm before that. From there the path is: enter the zone,
 * E, the blink, the swap to the seat camera, a wait until standing is allowed, then Space.
 * Standing up changes the counter's speech set, so some tests go on at the counter to see how the
 * story continues. Results are read from object states and counted log lines.
 */
using Overtime.Platform.Input;

namespace Overtime.Tests.Story;

/// <summary>
/// The gates are static fields, so test classes that touch them share this collection, whose tests
/// xUnit does not run in parallel with each other.
/// </summary>
[Collection("Gates")]
public class SitDownTriggerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a speed or look flag left behind by one test is
    /// put back before the next begins.
    /// </summary>
    public SitDownTriggerTests() => StoryRig.ResetGates();

    [Fact]
    public void The_seat_starts_unarmed_and_shows_no_prompt_before_the_order_is_taken()
    {
        // SitDownCollider is switched on by hand, as it starts off. The seat's refusal to arm then
        // cannot be put down to that object being inactive.
        var f = FirstShift.Create();
        f.Counter.SitDownCollider.SetActive(true);
        f.Rig.Step();
        var s = f.Seat;

        Assert.False(s.HighlightTable.ActiveSelf);
        Assert.False(s.SitCam.ActiveSelf);
        Assert.False(s.DeadFish.ActiveSelf);
        Assert.False(s.PressSpaceToStandUpUI.ActiveSelf);
        Assert.False(s.Quenby.ActiveSelf);
        Assert.False(s.TalbotWantsTalk.ActiveSelf);

        f.Rig.Enter(s);
        f.Rig.Press(Key.E);

        // Entering left IsClose false, so the E press finds no armed seat and no "Sit" is logged.
        Assert.False(s.IsClose);
        Assert.False(f.SeatE.ActiveSelf);
        Assert.Equal(0, f.Rig.Count("Sit"));
    }

    [Fact]
    public void Sitting_blinks_shows_the_visitor_and_the_fish_dies_7_s_later()
    {
        var f = FirstShift.Create();
        f.PlayOrder();
        var s = f.Seat;
        var rig = f.Rig;

        rig.Enter(s);
        Assert.True(f.SeatE.ActiveSelf);
        rig.Press(Key.E);
        Assert.Equal(1, rig.Count("Sit"));
        // In the frame of the press the blink starts and the highlighter goes out, but the camera
        // has not changed yet. The swap comes while the blink covers it, within the next 0.15 s.
        Assert.True(s.blink.ActiveSelf);
        Assert.False(s.Highlighter!.ActiveSelf);
        Assert.False(s.SitCam.ActiveSelf);

        rig.Seconds(0.15f);
        Assert.True(s.SitCam.ActiveSelf);
        Assert.False(s.PlayerOB.ActiveSelf);
        Assert.False(f.SeatE.ActiveSelf);
        Assert.True(s.Quenby.ActiveSelf);
        Assert.True(s.blink.ActiveSelf);
        // The second 0.15 s brings the total to 0.3 s, by which time the blink has hidden itself
        // again.
        rig.Seconds(0.15f);
        Assert.False(s.blink.ActiveSelf);

        // Seated and waiting: E does nothing, Space does nothing.
        rig.Press(Key.E);
        f.HoldSpace(3);
        Assert.Equal(1, rig.Count("Sit"));
        Assert.Equal(0, rig.Count("Stand|Up"));
        Assert.False(s.FishIsDead);

        rig.Seconds(6.3f);
        Assert.True(s.FishIsDead);
        Assert.True(s.IsDone);
        Assert.True(s.DeadFish.ActiveSelf);
        Assert.False(s.NormalFish.ActiveSelf);
        Assert.True(s.PressSpaceToStandUpUI.ActiveSelf);
        Assert.True(s.HighlightTable.ActiveSelf);
        Assert.True(s.PlayerCanStandUp);
        Assert.Equal(1, rig.Count("PlayerCanStandUp"));
        // While the player may stand, the counter's speech set is written every frame.
        int mark = rig.LineMark;
        rig.Step(3);
        // The whole list is compared, so a frame without its line, or any other line logged in
        // these three frames, fails the test.
        Assert.Equal(["1", "1", "1"], rig.LinesSince(mark));
    }

    /// <summary>
    /// Brackets the moment of death from both sides: the fish is still alive 7 s after the press
    /// and dead 0.2 s later.
    /// </summary>
    [Fact]
    public void The_fish_does_not_die_early()
    {
        var f = FirstShift.Create();
        f.PlayOrder();
        f.Rig.Enter(f.Seat);
        f.Rig.Press(Key.E);

        f.Rig.Seconds(7f);

        Assert.False(f.Seat.FishIsDead);
        f.Rig.Seconds(0.2f);
        Assert.True(f.Seat.FishIsDead);
    }

    /// <summary>
    /// One held frame queues one stand-up, which takes the speech set from 1 to 2. Two frames queue
    /// two before the first has run, and the set ends at 3. Five frames log five stand-ups, yet the
    /// set is still 3, so it does not simply follow their number.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 3, 5)]
    public void Each_frame_Space_is_held_queues_a_stand_up_and_each_one_runs(int frames, int speechSet, int standUps)
    {
        var f = FirstShift.Create();
        f.PlayOrder();

        f.SitAndStand(frames);

        Assert.Equal(standUps, f.Rig.Count("Stand|Up"));
        Assert.Equal(speechSet, f.Counter.SpeackN);
        // Both flags were true when the order ended, and in that state the counter does not arm.
        // Standing up clears them, which lets the player talk at the counter again and keeps the
        // seat shut.
        Assert.False(f.Counter.IsDone);
        Assert.False(f.Counter.PlayerCanSit);
        var s = f.Seat;
        Assert.True(s.PlayerOB.ActiveSelf);
        Assert.False(s.SitCam.ActiveSelf);
        Assert.False(s.PressSpaceToStandUpUI.ActiveSelf);
        Assert.False(s.Quenby.ActiveSelf);
        Assert.False(s.FishTrigger.ActiveSelf);
        Assert.False(s.IsClose);
        Assert.False(s.blink.ActiveSelf);
    }

    [Fact]
    public void A_long_hold_stops_queuing_once_the_first_stand_up_has_run()
    {
        var f = FirstShift.Create();
        f.PlayOrder();

        // 60 frames are a full second of holding, far longer than the delay of a stand-up. If
        // queuing went on for the whole hold, the count would be near 60 and not 8 to 10.
        f.SitAndStand(60);

        // 0.13 s is eight or nine frames of 1/60 s.
        int standUps = f.Rig.Count("Stand|Up");
        Assert.InRange(standUps, 8, 10);
        Assert.Equal(3, f.Counter.SpeackN);
        Assert.False(f.Seat.TalbotWantsTalk.ActiveSelf);
    }

    [Fact]
    public void After_standing_up_the_seat_shows_no_prompt_again()
    {
        var f = FirstShift.Create();
        f.PlayOrder();
        f.SitAndStand(3);

        // Leaving first gives the zone a fresh entry. It still does not arm, because standing up
        // has cleared the counter's PlayerCanSit.
        f.Rig.Leave(f.Seat);
        f.Rig.Enter(f.Seat);

        Assert.False(f.SeatE.ActiveSelf);
        Assert.False(f.Seat.IsClose);
    }

    [Fact]
    public void With_PlayerCanSeeQuenby_the_visitor_is_never_shown()
    {
        var f = FirstShift.Create((shift, _) => shift.Seat.PlayerCanSeeQuenby = true);
        f.PlayOrder();

        f.Rig.Enter(f.Seat);
        f.Rig.Press(Key.E);
        // 7.5 s is past both the camera swap and the death of the fish. The SitCam check below
        // proves that the sit-down did run, so the hidden visitor is not just the result of a
        // press that was ignored.
        f.Rig.Seconds(7.5f);

        Assert.False(f.Seat.Quenby.ActiveSelf);
        Assert.True(f.Seat.SitCam.ActiveSelf);
    }

    [Fact]
    public void E_in_several_frames_before_the_blink_ends_sits_down_several_times_with_the_same_end_state()
    {
        var f = FirstShift.Create();
        f.PlayOrder();
        f.Rig.Enter(f.Seat);

        // The three presses fall in the short time before the camera swap, while E is still
        // accepted, so each one logs its own "Sit".
        f.Rig.Press(Key.E);
        f.Rig.Press(Key.E);
        f.Rig.Press(Key.E);
        Assert.Equal(3, f.Rig.Count("Sit"));
        f.Rig.Seconds(7.5f);

        Assert.True(f.Seat.FishIsDead);
        Assert.True(f.Seat.DeadFish.ActiveSelf);
        Assert.True(f.Seat.SitCam.ActiveSelf);
        Assert.False(f.Seat.PlayerOB.ActiveSelf);
        Assert.True(f.Seat.PlayerCanStandUp);
        // Two held frames give speech set 3, the same as after a single sit-down, so the extra
        // presses leave nothing behind that shifts the story.
        f.HoldSpace(2);
        Assert.Equal(3, f.Counter.SpeackN);
    }

    [Fact]
    public void Leaving_the_seat_zone_clears_the_counters_unused_flag()
    {
        var f = FirstShift.Create();
        f.PlayOrder();
        f.Rig.Enter(f.Seat);
        // Set by hand so that the clearing can be seen. A stranger leaving must change neither
        // flag; the player leaving clears the seat's IsClose and this flag of the counter.
        f.Counter.SpamStoperPlCanSit = true;

        f.Seat.OnTriggerLeave(f.Rig.Stranger);
        Assert.True(f.Seat.IsClose);
        Assert.True(f.Counter.SpamStoperPlCanSit);

        f.Rig.Leave(f.Seat);
        Assert.False(f.Seat.IsClose);
        Assert.False(f.SeatE.ActiveSelf);
        Assert.False(f.Counter.SpamStoperPlCanSit);
    }

    [Fact]
    public void A_stand_up_of_one_frame_leaves_speech_set_2_and_a_later_sit_down_ends_through_the_cook()
    {
        var f = FirstShift.Create();
        var rig = f.Rig;
        f.PlayOrder();
        f.SitAndStand(1);
        Assert.Equal(2, f.Counter.SpeackN);

        // The counter has no lines in speech set 2: its end arms the seat again at once.
        rig.Enter(f.Counter);
        rig.Press(Key.E);
        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.True(f.Counter.PlayerCanSit);

        rig.Leave(f.Seat);
        rig.Enter(f.Seat);
        Assert.True(f.SeatE.ActiveSelf);
        rig.Press(Key.E);
        rig.Seconds(3.5f);
        Assert.True(f.Seat.SitCam.ActiveSelf);
        Assert.False(f.Seat.PlayerCanStandUp);
        // The one logged line still comes from the first sit-down. At 3.5 s the second has not yet
        // allowed standing, and the cook has not spoken.
        Assert.Equal(1, rig.Count("PlayerCanStandUp"));
        Assert.Equal(0, f.Dorrit.PlayCount);

        // A later sit-down has no fish to wait for: the cook speaks 4 s in, and the player may stand.
        rig.Seconds(1f);
        Assert.Equal(1, f.Dorrit.PlayCount);
        Assert.True(f.Seat.PlayerCanStandUp);
        Assert.Equal(2, rig.Count("PlayerCanStandUp"));
        Assert.True(f.Seat.PressSpaceToStandUpUI.ActiveSelf);

        // One frame again means one stand-up, this time taking the speech set from 2 to 3.
        f.HoldSpace(1);
        Assert.Equal(3, f.Counter.SpeackN);
        Assert.True(f.Seat.PlayerOB.ActiveSelf);
        Assert.False(f.Seat.SitCam.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);

        // And the story carries on with speech set 3.
        rig.Leave(f.Counter);
        rig.Enter(f.Counter);
        rig.Press(Key.E);
        Assert.Equal(FirstShift.Text05, f.PlayerText.Text);
    }

    [Fact]
    public void A_later_sit_down_does_not_kill_the_fish_again()
    {
        var f = FirstShift.Create();
        var rig = f.Rig;
        f.PlayOrder();
        f.SitAndStand(1);
        rig.Enter(f.Counter);
        rig.Press(Key.E);
        // The fish objects are put back by hand to their state before the death, so a second death
        // would show. The 8 s wait below is longer than the 7.2 s within which the first one
        // happens.
        f.Seat.NormalFish.SetActive(true);
        f.Seat.DeadFish.SetActive(false);

        rig.Leave(f.Seat);
        rig.Enter(f.Seat);
        rig.Press(Key.E);
        rig.Seconds(8f);

        Assert.True(f.Seat.NormalFish.ActiveSelf);
        Assert.False(f.Seat.DeadFish.ActiveSelf);
        Assert.False(f.Seat.Quenby.ActiveSelf);
    }
}
