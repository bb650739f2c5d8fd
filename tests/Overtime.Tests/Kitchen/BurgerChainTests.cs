/*
 * Tests the burger chain of the kitchen: patty on the stove, bottom bun, cooked patty, top bun.
 * Reach plays a fresh KitchenShift up to a named state, and Use presses E at a zone and puts the
 * outcome into words, so that tables can list it by state and zone. Other tests cover the cooking
 * time, the lines that freeze the player, how zones arm and disarm, and the kitchen door. Gates
 * and player speed are static in StoryRig and shared between tests. A second class checks picking
 * up a patty on its own.
 */
using Overtime.Game.kitchen;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Tests.Story;

namespace Overtime.Tests.Kitchen;

[Collection("Gates")]
public class BurgerChainTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the static gates are reset before each row
    /// of a theory too.
    /// </summary>
    public BurgerChainTests() => StoryRig.ResetGates();

    /// <summary>Plays the chain up to one row of the stove's state table, without a line left on screen.</summary>
    private static KitchenShift Reach(string state)
    {
        // An E that follows the chain moves food and shows no line, so the cases can go on without
        // closing one.
        var k = KitchenShift.Create();
        switch (state)
        {
            case "raw patty in hand":
                break;
            case "cooking, no bun":
                k.UseAgain(k.Stove);
                break;
            case "cooking, bun in hand":
                k.UseAgain(k.Stove);
                k.UseAgain(k.Bread);
                break;
            case "cooked, no bun":
                k.UseAgain(k.Stove);
                // The patty cooks for 15 s, so 15.5 s gets past the end with half a second to
                // spare.
                k.Rig.Seconds(15.5f);
                break;
            case "cooked, bun in hand":
                k.UseAgain(k.Stove);
                k.UseAgain(k.Bread);
                k.Rig.Seconds(15.5f);
                break;
            case "patty on the bun":
                k.UseAgain(k.Stove);
                k.UseAgain(k.Bread);
                k.Rig.Seconds(15.5f);
                k.UseAgain(k.Stove);
                break;
            case "burger complete":
                k.MakeBurger();
                break;
            default:
                throw new ArgumentException(state);
        }
        // Use reports a visible line first, so one left over here would be taken for the result of
        // the next E.
        Assert.False(k.Subtitle.ActiveSelf);
        return k;
    }

    /// <summary>What E at the zone did: the line it showed, or the food that moved.</summary>
    private static string Use(KitchenShift k, ITriggerHandler zone)
    {
        var watch = new (SceneObject Obj, string Meaning)[]
        {
            (k.Stove.OtherPatty, "patty onto the stove"),
            (k.Stove.NewPlayerPatty, "cooked patty taken"),
            (k.Bread.PlayerFirstBread, "bottom bun taken"),
            (k.Bread.PlayerSecondBread, "burger completed"),
        };
        // Only food that goes from hidden to shown is reported, so the state before E has to be
        // saved; a bottom bun already in hand is not taken for a new one.
        var before = Array.ConvertAll(watch, w => w.Obj.ActiveSelf);
        k.UseAgain(zone);
        if (k.Subtitle.ActiveSelf)
        {
            return "line: " + k.PlayerText.Text;
        }
        for (int i = 0; i < watch.Length; i++)
        {
            if (!before[i] && watch[i].Obj.ActiveSelf)
            {
                return watch[i].Meaning;
            }
        }
        return "nothing";
    }

    /// <summary>
    /// The columns are PlayerHasBurger, Baked, whether burgerIsReady was counted once, and
    /// HasBread. PlayerHasBurger is true both for the raw patty in hand and for the cooked one, so
    /// Baked tells them apart; it turns true when the cooked patty is taken, not when the cooking
    /// ends.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Flags => new()
    {
        { "raw patty in hand", true, false, false, false },
        { "cooking, no bun", false, false, false, false },
        { "cooking, bun in hand", false, false, false, true },
        { "cooked, no bun", false, false, true, false },
        { "cooked, bun in hand", false, false, true, true },
        { "patty on the bun", true, true, true, true },
        { "burger complete", true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_state_of_the_chain_has_its_flags_on_the_stove(string state, bool hasBurger, bool baked, bool ready, bool hasBread)
    {
        var k = Reach(state);

        Assert.Equal(hasBurger, k.Stove.PlayerHasBurger);
        Assert.Equal(baked, k.Stove.Baked);
        Assert.Equal(ready, k.Rig.Count("burgerIsReady") == 1);
        Assert.Equal(hasBread, k.Stove.HasBread);
    }

    [Theory]
    [InlineData("raw patty in hand", "patty onto the stove", "line: raw patty in hand")]
    [InlineData("cooking, no bun", "line: cooking, no bun", "bottom bun taken")]
    [InlineData("cooking, bun in hand", "line: cooking, bun in hand", "line: bun in hand, patty on the stove")]
    [InlineData("cooked, no bun", "line: cooked, no bun", "bottom bun taken")]
    [InlineData("cooked, bun in hand", "cooked patty taken", "line: bun in hand, patty on the stove")]
    [InlineData("patty on the bun", "nothing", "burger completed")]
    [InlineData("burger complete", "nothing", "nothing")]
    public void E_at_the_stove_and_at_the_bread_table_does_what_the_state_allows(string state, string stove, string bread)
    {
        // E changes the kitchen, so each zone gets its own kitchen brought to the same state.
        Assert.Equal(stove, UseFresh(state, k => k.Stove));
        Assert.Equal(bread, UseFresh(state, k => k.Bread));
    }

    private static string UseFresh(string state, Func<KitchenShift, ITriggerHandler> zone)
    {
        var k = Reach(state);
        return Use(k, zone(k));
    }

    [Fact]
    public void The_kitchen_door_stays_locked_from_the_patty_on_the_stove_until_the_burger_is_complete()
    {
        var k = KitchenShift.Create();
        // The door starts locked and the errand unlocks it; without this call the test could not
        // see the stove lock it again.
        k.TakeErrand();
        Assert.False(k.Door.DoorIsLocked);

        k.UseAgain(k.Stove);
        Assert.True(k.Door.DoorIsLocked);
        Assert.Equal(1, k.Rig.Count("INTRACTED"));
        k.UseAgain(k.Bread);
        k.Rig.Seconds(15.5f);
        Assert.True(k.Door.DoorIsLocked);
        k.UseAgain(k.Stove);
        Assert.True(k.Door.DoorIsLocked);

        k.UseAgain(k.Bread);
        Assert.False(k.Door.DoorIsLocked);
        Assert.True(k.Bread.BurgerIsCompleated);
        Assert.False(k.Counter.IsDone);
        Assert.True(k.Bread.DoorHighlighter.ActiveSelf);
        Assert.False(k.Bread.BreadHighlighter.ActiveSelf);
        Assert.False(k.Bread.BigBread.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Fact]
    public void The_patty_goes_on_the_stove_without_freezing_or_hiding_the_prompt_and_E_again_shows_the_cooking_line()
    {
        var k = KitchenShift.Create();
        // Enter and Press are called directly because the second E must come without leaving the
        // zone, which UseAgain would do.
        k.Rig.Enter(k.Stove);
        k.Rig.Press(Key.E);

        Assert.Equal(1f, StoryRig.SpeedM);
        Assert.True(k.Stove.E.ActiveSelf);
        Assert.True(k.Stove.OtherPatty.ActiveSelf);
        Assert.False(k.Stove.PlayerPatty.ActiveSelf);
        Assert.True(k.Stove.BreadHighlighter.ActiveSelf);
        Assert.False(k.Stove.GazHighlighter.ActiveSelf);

        k.Rig.Press(Key.E);
        Assert.True(k.Subtitle.ActiveSelf);
        Assert.Equal("cooking, no bun", k.PlayerText.Text);
        Assert.False(k.Stove.E.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);
    }

    [Theory]
    [InlineData(14.9f, false)]
    [InlineData(15.1f, true)]
    public void The_patty_is_cooked_15_s_after_it_goes_on_the_stove(float seconds, bool cooked)
    {
        var k = KitchenShift.Create();
        k.Rig.Enter(k.Stove);
        k.Rig.Press(Key.E);

        // The two rows bracket the cooking time: 0.1 s short of 15 s there is no message, sound or
        // highlighter, and 0.1 s past it all three are there.
        k.Rig.Seconds(seconds);

        Assert.Equal(cooked ? 1 : 0, k.Rig.Count("burgerIsReady"));
        Assert.Equal(cooked ? 1 : 0, k.Bing.PlayCount);
        Assert.Equal(cooked, k.Stove.GazHighlighter.ActiveSelf);
    }

    [Fact]
    public void The_bing_hides_a_line_that_is_up_and_frees_the_player()
    {
        var k = KitchenShift.Create();
        k.Rig.Enter(k.Stove);
        k.Rig.Press(Key.E);
        // The line goes up 14.5 s into the cooking, and 0.6 s more passes the 15 s mark. No Space
        // is pressed, so it is the end of the cooking that closes the line and sets the speed back
        // to 1.
        k.Rig.Seconds(14.5f);
        k.Rig.Press(Key.E);
        Assert.True(k.Subtitle.ActiveSelf);
        Assert.Equal(0f, StoryRig.SpeedM);

        k.Rig.Seconds(0.6f);

        Assert.False(k.Subtitle.ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void A_stove_line_closes_with_Space_once_its_gate_is_open_and_disarms_the_zone(float wait, bool stillShown)
    {
        var k = Reach("cooking, no bun");
        k.UseAgain(k.Stove);
        Assert.True(k.Subtitle.ActiveSelf);

        // The gate opens somewhere between the two waits: Space after 0.2 s is ignored and leaves
        // the zone armed, while after 0.5 s it closes the line, frees the player, clears IsInside
        // and sets IsDone.
        k.Rig.Seconds(wait);
        k.Rig.Press(Key.Space);

        Assert.Equal(stillShown, k.Subtitle.ActiveSelf);
        Assert.Equal(stillShown ? 0f : 1f, StoryRig.SpeedM);
        Assert.Equal(stillShown, k.Stove.IsInside);
        Assert.Equal(!stillShown, k.Stove.IsDone);
    }

    [Fact]
    public void A_closed_line_disarms_until_the_player_leaves_and_the_done_flag_blocks_re_entry()
    {
        var k = Reach("cooking, no bun");
        k.UseAgain(k.Stove);
        k.Rig.Seconds(0.5f);
        k.Rig.Press(Key.Space);

        k.Rig.Press(Key.E);
        Assert.False(k.Subtitle.ActiveSelf);
        // Entering again without leaving does nothing, since IsDone is still set. UseAgain below
        // leaves first, which clears it, and the line can show again.
        k.Rig.Enter(k.Stove);
        Assert.False(k.Stove.IsInside);

        k.UseAgain(k.Stove);
        Assert.True(k.Subtitle.ActiveSelf);
    }

    [Fact]
    public void Taking_the_bottom_bun_and_pressing_E_again_shows_the_wait_line_at_once()
    {
        var k = Reach("cooking, no bun");
        k.UseAgain(k.Bread);
        Assert.True(k.Bread.PlayerFirstBread.ActiveSelf);
        Assert.False(k.Bread.SmallBread.ActiveSelf);
        Assert.True(k.Stove.HasBread);
        Assert.False(k.Bread.E.ActiveSelf);

        // Taking the bun hid the prompt but kept the zone armed, so E still works here.
        k.Rig.Press(Key.E);

        Assert.True(k.Subtitle.ActiveSelf);
        Assert.True(k.Bread.SpaceToSkip.ActiveSelf);
        Assert.Equal("bun in hand, patty on the stove", k.PlayerText.Text);
    }

    [Fact]
    public void Leaving_the_bread_table_takes_its_line_off_the_screen()
    {
        var k = KitchenShift.Create();
        k.UseAgain(k.Bread);
        Assert.True(k.Subtitle.ActiveSelf);

        // The stranger's exit is enough, as the bread table takes any collider leaving for the
        // player's; IsDone stays false, unlike after a stove line closed with Space.
        k.Bread.OnTriggerLeave(k.Rig.Stranger);

        Assert.False(k.Subtitle.ActiveSelf);
        Assert.False(k.Bread.IsInside);
        Assert.False(k.Bread.IsDone);
    }

    [Fact]
    public void Completing_the_burger_again_without_leaving_gives_the_same_end_state()
    {
        var k = Reach("patty on the bun");
        k.UseAgain(k.Bread);
        // Both values are set to the opposite of what completion leaves, so the asserts prove that
        // the second E does the work again and not just that nothing changed.
        k.Counter.IsDone = true;
        k.Door.DoorIsLocked = true;

        k.Rig.Press(Key.E);

        Assert.True(k.Bread.BurgerIsCompleated);
        Assert.False(k.Counter.IsDone);
        Assert.False(k.Door.DoorIsLocked);
        Assert.True(k.Bread.PlayerSecondBread.ActiveSelf);
        Assert.True(k.Bread.DoorHighlighter.ActiveSelf);
        k.UseAgain(k.Bread);
        // Once the burger is complete, walking out and back in no longer arms the bread table.
        Assert.False(k.Bread.IsInside);
    }

    [Fact]
    public void The_kitchen_shift_plays_from_the_errand_to_the_restart_in_the_next_warehouse()
    {
        var k = KitchenShift.Create();
        k.TakeErrand();
        k.MakeBurger();
        k.GetSentToSeat();
        k.SitAndEat();
        k.Rig.Press(Key.Space);
        k.Next();
        Assert.Equal(2, k.Counter.SpeackN);
        Assert.Equal(1f, StoryRig.SpeedM);

        k.UseAgain(k.Counter);
        // E opens the second talk at the counter and ten steps take it to where the table camera
        // is on; the scene change follows within 10.5 s.
        for (int step = 1; step <= 10; step++)
        {
            k.Next();
        }
        Assert.True(k.Counter.TableCamGB.ActiveSelf);
        k.Rig.Seconds(10.5f);

        Assert.Equal(Overtime.Game.frontend.GameScenes.Warehouse2, k.Rig.Scene.Name);
        // The speed is static and outlives the scene, so a leftover 0 would carry over into the
        // next warehouse.
        Assert.Equal(1f, StoryRig.SpeedM);
    }
}

public class PattyPickUpTests
{
    private static (StoryRig Rig, PattyPickUp Patty, SoundSource Sound) Scene()
    {
        PattyPickUp patty = null!;
        SoundSource sound = null!;
        var rig = StoryRig.Create(r =>
        {
            patty = r.Add<PattyPickUp>("Patty");
            // The highlighters and HasPatty begin with the opposite of their starting values, so
            // the first asserts show that the component sets them itself in the first step.
            patty.Highlighter = r.Obj("Highlighter", active: false);
            patty.DoorHighlighter = r.Obj("DoorHighlighter");
            patty.patty = r.Obj("HandPatty");
            patty.E_UI = r.Obj("E_UI", active: false);
            sound = r.Sound("PickUp");
            patty.pickUpSound = sound;
            patty.HasPatty = true;
        });
        rig.Step();
        return (rig, patty, sound);
    }

    [Fact]
    public void E_takes_the_patty_once_and_the_prompt_stays_until_the_player_leaves()
    {
        var (rig, patty, sound) = Scene();
        Assert.True(patty.Highlighter.ActiveSelf);
        Assert.False(patty.DoorHighlighter.ActiveSelf);
        Assert.False(patty.patty.ActiveSelf);
        Assert.False(patty.HasPatty);

        rig.Enter(patty);
        Assert.True(patty.E_UI.ActiveSelf);
        rig.Press(Key.E);

        Assert.True(patty.HasPatty);
        Assert.True(patty.patty.ActiveSelf);
        Assert.Equal(1, sound.PlayCount);
        Assert.False(patty.IsInside);
        Assert.False(patty.Highlighter.ActiveSelf);
        Assert.True(patty.DoorHighlighter.ActiveSelf);
        Assert.True(patty.E_UI.ActiveSelf);

        // The zone was disarmed when the patty was taken, so this E has no effect, though the
        // prompt is still up.
        rig.Press(Key.E);
        Assert.Equal(1, sound.PlayCount);
        rig.Leave(patty);
        Assert.False(patty.E_UI.ActiveSelf);
        rig.Enter(patty);
        Assert.False(patty.E_UI.ActiveSelf);
        Assert.False(patty.IsInside);
    }

    [Fact]
    public void Only_the_player_arms_it_and_any_collider_leaving_disarms_it()
    {
        var (rig, patty, _) = Scene();
        patty.OnTriggerEnter(rig.Stranger);
        Assert.False(patty.IsInside);

        rig.Enter(patty);
        // The player is still inside, but the leave handler disarms the zone whoever left.
        patty.OnTriggerLeave(rig.Stranger);

        Assert.False(patty.IsInside);
        Assert.False(patty.E_UI.ActiveSelf);
    }
}
