/*
 * Drives the seat through a simulated shift: the counter arms it, E sits the player down, holding
 * E eats the burger and Space stands the player up. A test builds its own KitchenShift, sends keys
 * and frames through its Rig, then reads flags, object visibility and how often the Rig counted a
 * given text. Order matters, since Space has no effect until the burger is eaten and the seat
 * ignores E until the counter has set PlayerCanSit. StoryRig.SpeedM is shared static state, 0
 * while a line holds the player and 1 once it is closed.
 */
using Overtime.Platform.Input;
using Overtime.Tests.Story;

namespace Overtime.Tests.Kitchen;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps tests that
/// share the static StoryRig state from disturbing one another.
/// </summary>
[Collection("Gates")]
public class SitDownTriggerLevel3Tests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the gates are reset before every one,
    /// including each row of a theory.
    /// </summary>
    public SitDownTriggerLevel3Tests() => StoryRig.ResetGates();

    /// <summary>The seat armed by the counter, the player sat down with a tap of E (its release is a broken-off bite).</summary>
    private static KitchenShift Seated()
    {
        var k = KitchenShift.Create();
        // Both the permission and the active collider must be in place before Enter, or the seat
        // never shows its prompt and E does nothing.
        k.Counter.PlayerCanSit = true;
        k.Counter.SitDownCollider.SetActive(true);
        k.Rig.Step();
        k.Rig.Enter(k.Seat);
        k.Rig.Press(Key.E);
        k.Rig.Step();
        return k;
    }

    [Fact]
    public void E_sits_the_player_down_at_once()
    {
        var k = KitchenShift.Create();
        k.Counter.PlayerCanSit = true;
        k.Counter.SitDownCollider.SetActive(true);
        k.Rig.Step();
        var s = k.Seat;
        Assert.False(s.BurgerEat.ActiveSelf);
        Assert.False(s.SitCam.ActiveSelf);
        Assert.False(s.PressSpaceToStandUpUI.ActiveSelf);

        k.Rig.Enter(s);
        Assert.True(s.E.ActiveSelf);
        k.Rig.Press(Key.E);

        // No step follows Press here, so the sit-down must already have happened by the time Press
        // returns.
        Assert.Equal(1, k.Rig.Count("Sit"));
        Assert.True(s.SitCam.ActiveSelf);
        Assert.False(s.PlayerOB.ActiveSelf);
        Assert.False(s.E.ActiveSelf);
        Assert.False(s.SitHighlighter.ActiveSelf);
        Assert.False(s.PlayerBurger.ActiveSelf);
        Assert.True(s.HoldE.ActiveSelf);
        Assert.False(s.PlayerCanStandUp);
    }

    [Fact]
    public void The_seat_does_not_arm_before_the_counter_sends_the_player()
    {
        var k = KitchenShift.Create();
        // Only the collider is switched on; PlayerCanSit stays unset, which isolates that flag as
        // the reason for the missing prompt.
        k.Counter.SitDownCollider.SetActive(true);
        k.Rig.Step();

        k.Rig.Enter(k.Seat);
        k.Rig.Press(Key.E);

        Assert.False(k.Seat.E.ActiveSelf);
        Assert.False(k.Seat.SitCam.ActiveSelf);
    }

    // The frame E starts to be held only starts the bite; 90 frames of 1/60 s are 1.5 s.
    [Theory]
    [InlineData(60, false)]
    [InlineData(89, false)]
    [InlineData(92, true)]
    [InlineData(150, true)]
    public void Holding_E_for_more_than_1_5_s_after_the_bite_starts_eats_the_burger(int framesAfterStart, bool eaten)
    {
        // The rows keep clear of the 90-frame edge: 89 frames are about 1.483 s and must not
        // finish, 92 are about 1.533 s and must. Hitting 90 exactly would hang on float rounding
        // in the summed time.
        var k = Seated();
        var s = k.Seat;

        // Game.Down leaves the key held across the following steps, whereas Press is a tap that
        // would break the bite off.
        k.Rig.Game.Down(Key.E);
        k.Rig.Step();
        Assert.True(s.IsEating);
        // The starting frame adds no time, so framesAfterStart counts from zero.
        Assert.Equal(0f, s.EatingTime);
        Assert.True(s.BurgerEat.ActiveSelf);
        Assert.False(s.BurgerOnHand.ActiveSelf);
        Assert.False(s.HoldE.ActiveSelf);
        k.Rig.Step(framesAfterStart);

        Assert.Equal(eaten, s.Eated);
        Assert.Equal(eaten, s.PlayerCanStandUp);
        Assert.Equal(eaten, s.IsDone);
        Assert.Equal(eaten, s.PressSpaceToStandUpUI.ActiveSelf);
        Assert.Equal(!eaten, s.BurgerEat.ActiveSelf);
        Assert.Equal(eaten ? 1 : 0, k.Rig.Count("Eated"));
        Assert.Equal(eaten ? 1 : 0, k.Rig.Count("PlayerCanStandUp"));
        // The text is counted once per bite, not once per held frame, whether or not the burger
        // gets finished.
        Assert.Equal(1, k.Rig.Count("SppamingHold?"));
    }

    [Fact]
    public void Letting_go_early_loses_the_whole_count()
    {
        var k = Seated();
        var s = k.Seat;
        // This one comes from the release of the tap in Seated, so the release below must raise it
        // to 2.
        Assert.Equal(1, k.Rig.Count("SppamingUP?"));

        k.Rig.Game.Down(Key.E);
        k.Rig.Seconds(1.4f);
        k.Rig.Game.Up(Key.E);
        k.Rig.Step();
        Assert.False(s.IsEating);
        Assert.Equal(0f, s.EatingTime);
        Assert.True(s.BurgerOnHand.ActiveSelf);
        Assert.False(s.BurgerEat.ActiveSelf);
        Assert.True(s.HoldE.ActiveSelf);
        Assert.Equal(2, k.Rig.Count("SppamingUP?"));

        k.Rig.Game.Down(Key.E);
        // Had the first 1.4 s been kept, the sum would be 2.8 s and the burger gone. Still uneaten
        // here, it is finished only when 0.2 s more bring this bite alone to 1.6 s.
        k.Rig.Seconds(1.4f);
        Assert.False(s.Eated);
        k.Rig.Seconds(0.2f);
        Assert.True(s.Eated);
        Assert.Equal(2, k.Rig.Count("SppamingHold?"));
    }

    [Fact]
    public void Sitting_down_and_eating_can_be_one_long_press()
    {
        var k = KitchenShift.Create();
        k.Counter.PlayerCanSit = true;
        k.Counter.SitDownCollider.SetActive(true);
        k.Rig.Step();
        k.Rig.Enter(k.Seat);

        k.Rig.Game.Down(Key.E);
        // The first held frame only seats the player and the second starts the bite; the 92 frames
        // after that pass 1.5 s without the key ever being released.
        k.Rig.Step();
        Assert.True(k.Seat.SitCam.ActiveSelf);
        Assert.False(k.Seat.IsEating);
        k.Rig.Step();
        Assert.True(k.Seat.IsEating);
        k.Rig.Step(92);

        Assert.True(k.Seat.Eated);
    }

    [Fact]
    public void Letting_go_after_eating_changes_nothing_and_E_never_seats_the_player_again()
    {
        var k = Seated();
        // Taken as a baseline because Seated has already caused one release; an unchanged count
        // shows that letting go after the meal is not treated as a broken-off bite.
        int ups = k.Rig.Count("SppamingUP?");
        k.Rig.Game.Down(Key.E);
        k.Rig.Seconds(1.7f);
        k.Rig.Game.Up(Key.E);
        k.Rig.Step();
        Assert.Equal(ups, k.Rig.Count("SppamingUP?"));
        Assert.False(k.Seat.BurgerOnHand.ActiveSelf);
        Assert.False(k.Seat.HoldE.ActiveSelf);

        k.Rig.Press(Key.Space);
        Assert.False(k.Seat.SitCam.ActiveSelf);
        // Standing up cleared this flag, so it is set again to let the prompt return. The seat
        // then arms, yet E must not sit the player down a second time.
        k.Counter.PlayerCanSit = true;
        k.UseAgain(k.Seat);

        Assert.True(k.Seat.E.ActiveSelf);
        Assert.False(k.Seat.SitCam.ActiveSelf);
        Assert.Equal(1, k.Rig.Count("Sit"));
    }

    [Fact]
    public void Space_does_nothing_while_the_burger_is_uneaten()
    {
        var k = Seated();

        // Held for half a second and then released, so neither the press, the hold nor the release
        // may stand the player up early.
        k.Rig.Game.Down(Key.Space);
        k.Rig.Seconds(0.5f);
        k.Rig.Game.Up(Key.Space);
        k.Rig.Step();

        Assert.True(k.Seat.SitCam.ActiveSelf);
        Assert.Equal(1, k.Counter.SpeackN);
        Assert.Equal(0, k.Rig.Count("IsSpaming?"));
    }

    [Fact]
    public void Standing_up_happens_once_shows_the_line_and_moves_the_counter_to_its_last_talk()
    {
        var k = Seated();
        var s = k.Seat;
        // Set beforehand so that the false checked below can only come from standing up.
        k.Counter.IsDone = true;
        k.Rig.Game.Down(Key.E);
        k.Rig.Seconds(1.7f);
        k.Rig.Game.Up(Key.E);
        k.Rig.Step();

        k.Rig.Game.Down(Key.Space);
        k.Rig.Step();
        Assert.True(s.TableHighlighter.ActiveSelf);
        Assert.True(s.PlayerOB.ActiveSelf);
        Assert.False(s.SitCam.ActiveSelf);
        Assert.False(s.PressSpaceToStandUpUI.ActiveSelf);
        Assert.False(k.Counter.IsDone);
        // Moving from 1 to 2 is what selects the counter's last talk, and clearing IsDone lets the
        // counter be used again.
        Assert.Equal(2, k.Counter.SpeackN);
        Assert.False(k.Counter.PlayerCanSit);
        Assert.True(k.Subtitle.ActiveSelf);
        Assert.True(k.PlayerPanel.ActiveSelf);
        Assert.Equal("That was good.", k.PlayerText.Text);
        Assert.False(s.BubbleGameobject.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);

        // One second is well past the 0.4 s delay, so only the lack of a new press can be keeping
        // the line open.
        k.Rig.Seconds(1f);
        k.Rig.Game.Up(Key.Space);
        k.Rig.Step();
        Assert.Equal(1, k.Rig.Count("IsSpaming?"));
        // Held Space is not a press: the line waits for a fresh one.
        Assert.True(k.Subtitle.ActiveSelf);

        k.Rig.Press(Key.Space);
        Assert.False(k.Subtitle.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void The_stand_up_line_needs_0_4_s_before_a_fresh_Space_closes_it(float wait, bool stillShown)
    {
        // The first Space stands the player up and opens the line, the second tries to close it
        // after the wait: 0.2 s is too soon, 0.5 s is enough. A refused press also leaves the
        // speed at 0.
        var k = Seated();
        k.Rig.Game.Down(Key.E);
        k.Rig.Seconds(1.7f);
        k.Rig.Game.Up(Key.E);
        k.Rig.Step();
        k.Rig.Press(Key.Space);
        Assert.True(k.Subtitle.ActiveSelf);

        k.Rig.Seconds(wait);
        k.Rig.Press(Key.Space);

        Assert.Equal(stillShown, k.Subtitle.ActiveSelf);
        Assert.Equal(stillShown ? 0f : 1f, StoryRig.SpeedM);
    }

    [Fact]
    public void Leaving_the_seat_zone_clears_the_counters_unused_flag()
    {
        var k = KitchenShift.Create();
        k.Counter.SpamStoperPlCanSit = true;
        // Another collider leaving must not touch the flag; only the player's own exit clears it.
        k.Seat.OnTriggerLeave(k.Rig.Stranger);
        Assert.True(k.Counter.SpamStoperPlCanSit);

        k.Rig.Leave(k.Seat);

        Assert.False(k.Counter.SpamStoperPlCanSit);
    }
}
