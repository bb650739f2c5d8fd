/*
 * Plays the rescue of the captive as a chain across the cell, the tool, the thanks zone and the
 * safe keypad, all wired by RescueFixture. These components re-arm one another through their
 * IsDone flags: taking the tool reopens the cell, breaking the lock reopens the tool and, about a
 * second later, brings in the thanks. The first test runs whole orders of steps given as letters,
 * and the others look closely at one link each. The player's speed gate is static, so it is reset
 * before each test.
 */
using Overtime.Game.warehouse;
using Overtime.Platform.Input;

namespace Overtime.Tests.Warehouse;

[Collection("Gates")]
public class RescueChainTests
{
    public RescueChainTests() => WarehouseRig.ResetGates();

    // a: talk at the cell; b: take the tool; c: break the lock; d: the thanks; e: put the tool back; f: the safe
    // keypad. The talk is optional, the thanks and the tool may come in either order, and the safe keypad before
    // the thanks replaces them with the second talk.
    [Theory]
    [InlineData("abcde", true, true)]
    [InlineData("bcde", true, true)]
    [InlineData("abced", true, true)]
    [InlineData("bced", true, true)]
    [InlineData("bcfde", false, true)]
    [InlineData("fbcde", false, true)]
    [InlineData("bcdfde", true, true)]
    [InlineData("bcd", true, false)]
    [InlineData("ab", false, false)]
    public void Every_order_of_the_chain_ends_where_it_should(string steps, bool follows, bool doorOpens)
    {
        var f = RescueFixture.Build();

        foreach (char step in steps)
        {
            f.Do(step);
        }

        // The standing and the following captive are never both present at the end: the thanks
        // swap them, and a run without the thanks keeps the standing one.
        Assert.Equal(follows, f.Thanks.FollowingGimlet.ActiveSelf);
        Assert.Equal(!follows, f.Thanks.Gimlet.ActiveSelf);
        Assert.Equal(doorOpens, f.TryTheDoor());
        // Each remark or talk freezes the player, so a speed of 1 shows that no step in the order
        // left one open.
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.Empty(f.Rig.Engine.Faults);
    }

    [Fact]
    public void The_cell_conversation_alternates_speakers_and_ends_with_the_cell_done()
    {
        var f = RescueFixture.Build();
        var p = f.P;
        f.Rig.Enter(f.Cell);
        Assert.True(p.E.ActiveSelf);

        f.Rig.Press(Key.E);
        Assert.False(p.E.ActiveSelf);
        Assert.Equal("G1", p.PlayerText.Text);
        Assert.True(p.PlayerTextGB.ActiveSelf);
        Assert.False(p.TalbotTextGB.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);

        // Too early: ignored and not remembered.
        f.Rig.Press(Key.Space);
        // The press above came before the line's 0.4 s had passed. If it had been stored, G2 would
        // appear during this wait.
        f.Rig.Seconds(0.4f);
        Assert.Equal("", p.TalbotText.Text);

        // Entry i of both arrays is the line after press i + 1, G2 to G7; an empty string means
        // that the other one speaks.
        string[] captive = ["G2", "G3", "", "G5", "", "G7"];
        string[] player = ["", "", "G4", "", "G6", ""];
        for (int i = 0; i < 6; i++)
        {
            f.Rig.Press(Key.Space);
            bool playerSpeaks = player[i] != "";
            Assert.Equal(playerSpeaks ? player[i] : captive[i], playerSpeaks ? p.PlayerText.Text : p.TalbotText.Text);
            Assert.Equal(playerSpeaks, p.PlayerTextGB.ActiveSelf);
            Assert.Equal(!playerSpeaks, p.TalbotTextGB.ActiveSelf);
            // Lets the 0.4 s run out, so that the next Space is accepted.
            f.Rig.Seconds(0.4f);
        }
        f.Rig.Press(Key.Space);

        Assert.False(p.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.True(f.Cell.IsDone);
        // Eight presses of Space were made and seven logged: six that moved to a line and the one
        // that closed the talk. The early one left no trace.
        Assert.Equal(7, f.Rig.Count("IsSpaming?"));

        // Done: no prompt on the way back in, and E does nothing.
        f.Rig.Leave(f.Cell);
        f.Rig.Enter(f.Cell);
        Assert.False(p.E.ActiveSelf);
        f.Rig.Press(Key.E);
        Assert.False(p.Subtitle.ActiveSelf);
    }

    [Fact]
    public void Taking_the_tool_remarks_swaps_the_tool_and_re_arms_the_cell()
    {
        var f = RescueFixture.Build();
        f.Do('a');
        Assert.True(f.Cell.IsDone);

        f.Rig.Enter(f.Tool);
        f.Rig.Press(Key.E);

        Assert.Equal("Tool", f.P.PlayerText.Text);
        Assert.True(f.P.Subtitle.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        Assert.False(f.Tool.Tool.ActiveSelf);
        Assert.True(f.Tool.ToolOnPlayerHand.ActiveSelf);
        Assert.True(f.Tool.HasTool);
        Assert.True(f.Tool.IsDone);
        // The finished talk had closed the cell; clearing the flag lets the player come back and
        // use the tool on the lock.
        Assert.False(f.Cell.IsDone);
        Assert.False(f.Tool.E.ActiveSelf);
        Assert.Equal(1, f.Tool.PickUpSound.PlayCount);

        f.Rig.Press(Key.Space);
        Assert.False(f.P.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        // Closing the remark does not disarm the zone, though the tool itself is done until the
        // lock is broken.
        Assert.True(f.Tool.IsInside);
    }

    [Fact]
    public void Tool_first_the_cell_breaks_the_lock_at_once_without_a_word()
    {
        var f = RescueFixture.Build();
        var cell = f.Cell;
        // The talk is skipped here, so the cell must go straight to the lock because of the tool
        // alone.
        f.Do('b');

        f.Rig.Enter(cell);
        f.Rig.Press(Key.E);

        Assert.Equal(["Break lock"], f.Rig.Lines);
        Assert.False(f.P.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.Equal(1, cell.ShatterSound.PlayCount);
        Assert.True(cell.ToolAnimation.GetBool("Hit"));
        Assert.False(cell.oldDoor.ActiveSelf);
        Assert.False(cell.oldLock.ActiveSelf);
        Assert.True(cell.newDoor.ActiveSelf);
        Assert.True(cell.newLock.ActiveSelf);
        Assert.False(cell.NormalGimlet.ActiveSelf);
        Assert.True(cell.AnimGimlet.ActiveSelf);
        Assert.True(cell.IsDone);
        // Breaking the lock re-arms the tool zone, which is what allows the tool to be put back.
        Assert.False(f.Tool.IsDone);

        f.Rig.Seconds(0.2f);
        // The hit flag is a short pulse, already over after 0.2 s, while the thanks are still to
        // come.
        Assert.False(cell.ToolAnimation.GetBool("Hit"));
        Assert.False(f.Thanks.Owner.ActiveSelf);
        Assert.False(f.Thanks.GimletIsFree);

        // About one second after the hit in all, the thanks object is switched on.
        f.Rig.Seconds(0.8f);
        Assert.True(f.Thanks.Owner.ActiveSelf);
        // One more frame is allowed before reading GimletIsFree and the cell's own object, which
        // has been switched off by then.
        f.Rig.Step();
        Assert.True(f.Thanks.GimletIsFree);
        Assert.False(cell.Owner.ActiveSelf);
    }

    [Fact]
    public void After_the_lock_the_cell_does_nothing_more_even_with_Space()
    {
        var f = RescueFixture.Build();
        f.Do('b');
        f.Rig.Enter(f.Cell);
        f.Rig.Press(Key.E);

        // Longer than the 0.4 s wait between lines, so the Space below is ignored because the cell
        // is finished and not because it came too soon.
        f.Rig.Seconds(0.5f);
        f.Rig.Press(Key.Space);
        f.Rig.Press(Key.E);

        Assert.Equal(0, f.Rig.Count("IsSpaming?"));
        Assert.Equal(1, f.Rig.Count("Break lock"));
    }

    [Fact]
    public void Putting_the_tool_back_says_nothing_leaves_the_prompt_and_stays_done()
    {
        var f = RescueFixture.Build();
        f.Do('b');
        f.Do('c');

        f.Rig.Enter(f.Tool);
        Assert.True(f.Tool.E.ActiveSelf);
        f.Rig.Press(Key.E);

        Assert.False(f.P.Subtitle.ActiveSelf);
        // Unlike taking the tool, putting it back does not switch this off; it goes only when the
        // player leaves, and entering again does not bring it back.
        Assert.True(f.Tool.E.ActiveSelf);
        Assert.True(f.Tool.Tool.ActiveSelf);
        Assert.False(f.Tool.ToolOnPlayerHand.ActiveSelf);
        Assert.False(f.Tool.HasTool);
        Assert.True(f.Tool.IsDone);
        // One pick-up sound for taking the tool and one for putting it back.
        Assert.Equal(2, f.Tool.PickUpSound.PlayCount);

        f.Rig.Leave(f.Tool);
        f.Rig.Enter(f.Tool);
        Assert.False(f.Tool.E.ActiveSelf);
        f.Rig.Press(Key.E);
        Assert.False(f.Tool.HasTool);
    }

    [Fact]
    public void The_tool_zone_ignores_strangers_and_Space_there_with_no_remark_still_frees_the_player()
    {
        var f = RescueFixture.Build();
        f.Tool.OnTriggerEnter(f.Rig.Stranger);
        Assert.False(f.Tool.IsInside);

        f.Rig.Enter(f.Tool);
        // The tool zone ignores a stranger leaving, while the thanks zone and the door keypad are
        // disarmed by any collider.
        f.Tool.OnTriggerLeave(f.Rig.Stranger);
        Assert.True(f.Tool.IsInside);

        f.P.Subtitle.SetActive(true);
        // The freeze is set by hand; Space in the zone lifts it even though no remark was shown.
        Overtime.Game.player.FirstPersonController.SpeedM = 0f;
        f.Rig.Press(Key.Space);
        Assert.False(f.P.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    [Fact]
    public void The_thanks_replace_the_standing_captive_with_the_following_one()
    {
        var f = RescueFixture.Build();
        f.Do('b');
        f.Do('c');
        var t = f.Thanks;

        f.Rig.Enter(t);
        f.Rig.Press(Key.E);
        Assert.Equal("T1", f.P.TalbotText.Text);
        Assert.True(f.P.TalbotTextGB.ActiveSelf);
        f.Rig.Seconds(0.4f);
        f.Rig.Press(Key.Space);
        // The first talk has just T1 and T3; T2 opens the second one.
        Assert.Equal("T3", f.P.TalbotText.Text);
        f.Rig.Seconds(0.4f);
        f.Rig.Press(Key.Space);

        Assert.False(f.P.Subtitle.ActiveSelf);
        Assert.False(t.Gimlet.ActiveSelf);
        Assert.True(t.FollowingGimlet.ActiveSelf);
        Assert.False(t.ThankYouTrigger.ActiveSelf);
        // The end of the first talk moves SpeackN on, so only the second remains to be heard, and
        // IsDone holds it back until the safe keypad clears the flag.
        Assert.Equal(2, t.SpeackN);
        Assert.True(t.IsDone);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    [Fact]
    public void After_the_safe_keypad_the_second_talks_first_line_can_be_passed_in_the_very_next_frame()
    {
        var f = RescueFixture.Build();
        f.Do('b');
        f.Do('c');
        f.Do('d');
        f.Do('f');
        Assert.False(f.Thanks.IsDone);

        f.Rig.Enter(f.Thanks);
        f.Rig.Press(Key.E);
        Assert.Equal("T2", f.P.PlayerText.Text);
        // Pressed with no wait after E, yet accepted: the opening line of this talk has no delay
        // of its own.
        f.Rig.Press(Key.Space);
        Assert.Equal("T4", f.P.TalbotText.Text);

        // The lines after it wait their 0.4 s again.
        f.Rig.Press(Key.Space);
        Assert.Equal("T4", f.P.TalbotText.Text);
        f.TalkToTheEnd();
        Assert.Equal("T6", f.P.PlayerText.Text);
        Assert.True(f.Thanks.IsDone);
        // The second talk does not advance the number; it stays at 2.
        Assert.Equal(2, f.Thanks.SpeackN);
    }

    [Fact]
    public void The_safe_keypad_before_the_thanks_means_they_never_play()
    {
        var f = RescueFixture.Build();
        f.Do('b');
        f.Do('c');
        // Sets SpeackN to 2 before the first talk was heard, which skips T1 and T3 for good.
        f.Do('f');

        f.Rig.Enter(f.Thanks);
        f.Rig.Press(Key.E);

        Assert.Equal("T2", f.P.PlayerText.Text);
        f.TalkToTheEnd();
        // The swap to the following captive belongs to the end of the first talk, so after the
        // second the standing one and the trigger are still there.
        Assert.True(f.Thanks.Gimlet.ActiveSelf);
        Assert.False(f.Thanks.FollowingGimlet.ActiveSelf);
        Assert.True(f.Thanks.ThankYouTrigger.ActiveSelf);
    }

    [Fact]
    public void The_thanks_zone_shows_no_prompt_while_done_and_any_collider_leaving_disarms_it()
    {
        var f = RescueFixture.Build();
        f.Do('b');
        f.Do('c');
        var t = f.Thanks;

        f.Rig.Enter(t);
        Assert.True(t.E.ActiveSelf);
        t.OnTriggerLeave(f.Rig.Stranger);
        Assert.False(t.IsInside);
        Assert.False(t.E.ActiveSelf);

        // Set by hand, to see the zone refuse a player it accepted a moment ago.
        t.IsDone = true;
        f.Rig.Enter(t);
        Assert.False(t.IsInside);
        Assert.False(t.E.ActiveSelf);
    }
}
