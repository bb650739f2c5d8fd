/*
 * Tests how a SmartDoor swings, when it may toggle, and how it shares one E press with its zone
 * and the player's look. DoorRig.Make builds a small world; a test then moves the visitor, presses
 * a key or calls the door directly. Two flags carry the zone path: IsInside says the zone is
 * occupied, and IsDone latches after a press that toggles the door, until a collider leaves. The
 * isOpen flag flips at once while the hinge follows over later frames, so HingeYaw needs Settle
 * before its final value is read. The opening sound's PlayCount counts toggles.
 */
using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Tests.Player;

namespace Overtime.Tests.Doors;

[Collection("Gates")]
public class SmartDoorTests
{
    private const float Degrees = 0.05f;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the gates are reset
    /// before a rig is made. The collection keeps tests that share them from running in parallel.
    /// </summary>
    public SmartDoorTests() => PlayerWorld.ResetGates();

    /// <summary>
    /// The sign of the dot product between the door's forward and the direction to the opener picks
    /// the swing. The door stands at z = 5 facing +z, so z = 10 gives a positive dot and +90, while
    /// z = 0 gives -90. A dot of exactly zero, as at (3, 5), falls to the -90 side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -90f)] // in front of the door's back: dot < 0
    [InlineData(0f, 10f, 90f)] // on the side its forward points to: dot > 0
    [InlineData(3f, 5f, -90f)] // exactly on the door's plane: dot = 0
    [InlineData(-0.25f, 5f, -90f)]
    public void The_door_swings_by_the_side_of_whoever_opens_it(float x, float z, float yaw)
    {
        var rig = DoorRig.Make(zone: false);
        rig.Door.ToggleDoor(new Vector3(x, 1f, z));
        rig.Settle();

        Assert.True(rig.Door.isOpen);
        Assert.Equal(yaw, rig.HingeYaw, Degrees);
        // The hinge stays upright.
        Assert.Equal(1f, rig.Hinge.Transform.Up.Y, 1e-5f);
    }

    /// <summary>
    /// Checks the swing in world space, where a mirrored hinge would show. The doorway lies at z =
    /// 5, and a quarter turn carries the panel's centre more than 0.4 to the side opposite the
    /// opener.
    /// </summary>
    [Fact]
    public void Opening_takes_the_panel_to_the_side_away_from_the_player()
    {
        var near = DoorRig.Make(zone: false);
        near.Door.ToggleDoor(new Vector3(0f, 1f, 1f));
        near.Settle();
        Assert.True(near.PanelCentre.Z > 5.4f);

        var far = DoorRig.Make(zone: false);
        far.Door.ToggleDoor(new Vector3(0f, 1f, 9f));
        far.Settle();
        Assert.True(far.PanelCentre.Z < 4.6f);
    }

    [Fact]
    public void A_turned_door_swings_about_its_own_starting_yaw()
    {
        // Turned a quarter right, the door faces +x; someone standing on that side gets +90 more.
        var rig = DoorRig.Make(zone: false, doorYaw: 90f);
        var doorPosition = rig.Panel.Transform.Position;
        rig.Door.ToggleDoor(doorPosition + new Vector3(4f, 0f, 0f));
        rig.Settle();

        // The swing adds to the starting yaw: 90 + 90 = 180. A half turn can equally read as -180,
        // hence the absolute value.
        Assert.Equal(180f, MathF.Abs(rig.HingeYaw), Degrees);

        // Closing takes no side, so a position right on the door will do; the hinge returns to its
        // starting 90, not to 0.
        rig.Door.ToggleDoor(doorPosition);
        rig.Settle();
        Assert.Equal(90f, rig.HingeYaw, Degrees);
    }

    [Fact]
    public void The_swing_covers_a_fixed_fraction_of_what_is_left_and_never_overshoots()
    {
        var rig = DoorRig.Make(zone: false);
        rig.Door.ToggleDoor(new Vector3(0f, 1f, 10f));
        // One frame covers 6 / 60 = 0.1 of the way. A tenth along the chord between the two
        // rotations comes to about 8.3 degrees, which is why the range below starts at 8.
        rig.World.Step();
        // 6 per second for 1/60 s, spread along the chord of the turn: a little under 9 degrees.
        Assert.InRange(rig.HingeYaw, 8f, 9.5f);

        float last = rig.HingeYaw;
        float lastStep = last;
        for (int i = 0; i < 150; i++)
        {
            rig.World.Step();
            float step = rig.HingeYaw - last;
            // No step may go backwards or be longer than the one before; the 1e-3 only absorbs
            // float noise.
            Assert.InRange(step, 0f, lastStep + 1e-3f);
            Assert.True(rig.HingeYaw <= 90f + 1e-3f);
            lastStep = step;
            last = rig.HingeYaw;
        }
        Assert.Equal(90f, last, Degrees);
    }

    [Fact]
    public void Each_toggle_plays_the_door_sound_and_closing_swings_back_to_zero()
    {
        var rig = DoorRig.Make(zone: false);
        rig.Door.ToggleDoor(Vector3.Zero);
        rig.Settle();
        // This toggle comes from the opposite side, yet the door returns to 0 instead of going to
        // +90: the position matters only when opening.
        rig.Door.ToggleDoor(new Vector3(0f, 1f, 10f));
        rig.Settle();

        Assert.False(rig.Door.isOpen);
        Assert.Equal(0f, rig.HingeYaw, Degrees);
        Assert.Equal(2, rig.Opening.PlayCount);
    }

    [Fact]
    public void From_the_zone_E_opens_once_per_visit_and_leaving_closes_the_door()
    {
        var rig = DoorRig.Make();
        Assert.False(rig.Prompt.ActiveSelf);

        rig.MoveVisitor(DoorRig.InZone);
        Assert.True(rig.Zone!.IsInside);
        Assert.True(rig.Prompt.ActiveSelf);

        rig.World.Press(Key.E);
        Assert.True(rig.Door.isOpen);
        Assert.True(rig.Door.IsDone);
        Assert.False(rig.Highlighter.ActiveSelf);
        Assert.Equal(1, rig.Opening.PlayCount);

        rig.Settle();
        // IsDone is still set from the first press, so this one neither closes the door nor plays
        // a sound.
        rig.World.Press(Key.E);
        rig.Settle();
        Assert.True(rig.Door.isOpen);
        Assert.Equal(-90f, rig.HingeYaw, Degrees);
        Assert.Equal(1, rig.Opening.PlayCount);

        rig.MoveVisitor(DoorRig.Away);
        Assert.False(rig.Zone.IsInside);
        Assert.False(rig.Prompt.ActiveSelf);
        Assert.False(rig.Door.IsDone);
        Assert.False(rig.Door.isOpen);
        Assert.Equal(2, rig.Opening.PlayCount);

        rig.Settle();
        Assert.Equal(0f, rig.HingeYaw, Degrees);
        Assert.Equal(2, rig.Opening.PlayCount);
    }

    [Fact]
    public void A_locked_door_answers_every_press_in_its_zone_and_never_latches()
    {
        var rig = DoorRig.Make(tune: d => d.DoorIsLocked = true);
        rig.MoveVisitor(DoorRig.InZone);

        // A refused press leaves IsDone unset, so the next one in the same visit gets its own log
        // entry and sound.
        rig.World.Press(Key.E);
        rig.World.Step(3);
        rig.World.Press(Key.E);

        Assert.Equal(2, rig.World.LogCount("DoorIsLocked"));
        Assert.Equal(2, rig.Locked.PlayCount);
        Assert.Equal(0, rig.Opening.PlayCount);
        Assert.False(rig.Door.isOpen);
        Assert.False(rig.Door.IsDone);
        Assert.True(rig.Highlighter.ActiveSelf);

        rig.Door.DoorIsLocked = false;
        rig.World.Press(Key.E);
        Assert.True(rig.Door.isOpen);
        Assert.Equal(2, rig.World.LogCount("DoorIsLocked"));
    }

    /// <summary>
    /// Only IsLocked changes the text, and it wins over the open state. DoorIsLocked alone keeps
    /// the opening prompt, whereas Interact is refused by either flag.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Press 'E' to open the door")]
    [InlineData(false, false, true, "Press 'E' to close the door")]
    [InlineData(true, false, false, "Door is locked")]
    [InlineData(true, false, true, "Door is locked")]
    [InlineData(false, true, false, "Press 'E' to open the door")]
    public void The_description_says_locked_only_for_the_description_lock(bool isLocked, bool doorIsLocked, bool open, string text)
    {
        var rig = DoorRig.Make(zone: false, tune: d =>
        {
            d.IsLocked = isLocked;
            d.DoorIsLocked = doorIsLocked;
            d.isOpen = open;
        });

        Assert.Equal(text, rig.Door.GetDescription());
    }

    [Fact]
    public void The_open_and_close_operations_toggle_only_from_the_matching_state_and_closeDoor_always_toggles()
    {
        var rig = DoorRig.Make(zone: false);
        rig.Door.Close(Vector3.Zero);
        Assert.False(rig.Door.isOpen);
        rig.Door.Open(Vector3.Zero);
        Assert.True(rig.Door.isOpen);
        rig.Door.Open(Vector3.Zero);
        Assert.True(rig.Door.isOpen);
        rig.Door.Close(Vector3.Zero);
        Assert.False(rig.Door.isOpen);
        Assert.Equal(2, rig.Opening.PlayCount);

        // closeDoor checks no state: called on this shut door it opens it, and with no opener's
        // position the swing goes to -90.
        rig.Door.closeDoor();
        Assert.True(rig.Door.isOpen);
        rig.Settle();
        Assert.Equal(-90f, rig.HingeYaw, Degrees);
    }

    /// <summary>
    /// Entering depends on the tag, leaving does not. The untagged crate going out is enough to
    /// clear IsInside while the visitor still stands in the zone, and the door then closes as if
    /// the visit had ended.
    /// </summary>
    [Fact]
    public void Any_collider_leaving_the_zone_clears_its_flag_hides_the_prompt_and_rearms_the_door()
    {
        SceneObject crate = null!;
        var rig = DoorRig.Make(extra: s => crate = DoorRig.Mover(s, "Crate", new Vector3(1f, 1f, 0f), "Untagged"));
        rig.MoveVisitor(DoorRig.InZone);
        crate.Transform.Position = new Vector3(1f, 1f, 3.5f);
        rig.World.Step();
        Assert.True(rig.Zone!.IsInside);

        rig.World.Press(Key.E);
        Assert.True(rig.Door.IsDone);

        crate.Transform.Position = new Vector3(1f, 1f, 0f);
        rig.World.Step();

        Assert.False(rig.Zone.IsInside);
        Assert.False(rig.Prompt.ActiveSelf);
        Assert.False(rig.Door.IsDone);
        Assert.False(rig.Door.isOpen);
    }

    [Fact]
    public void A_door_without_a_zone_never_closes_by_itself()
    {
        var rig = DoorRig.Make(zone: false);
        rig.Door.Interact();
        rig.Settle();

        Assert.True(rig.Door.isOpen);
        Assert.Equal(-90f, rig.HingeYaw, Degrees);
    }

    /// <summary>
    /// Interact needs nobody in the zone to open the door. One frame later the door is open with
    /// IsInside false, so it toggles shut, which makes the second sound.
    /// </summary>
    [Fact]
    public void A_door_opened_by_Interact_with_its_zone_empty_closes_in_the_next_frame()
    {
        var rig = DoorRig.Make();
        rig.Door.Interact();
        Assert.True(rig.Door.isOpen);

        rig.World.Step();
        Assert.False(rig.Door.isOpen);
        Assert.Equal(2, rig.Opening.PlayCount);
    }

    /// <summary>
    /// Interact does not set IsDone, so the visit's one press is still available. E spends it on
    /// closing the door and a further E is ignored; the two sounds are Interact and that one press.
    /// </summary>
    [Fact]
    public void A_door_opened_by_Interact_with_the_player_in_the_zone_stays_open_until_E_closes_and_latches_it()
    {
        var rig = DoorRig.Make();
        rig.MoveVisitor(DoorRig.InZone);
        rig.Door.Interact();
        rig.World.Step(10);
        Assert.True(rig.Door.isOpen);

        rig.World.Press(Key.E);
        Assert.False(rig.Door.isOpen);
        Assert.True(rig.Door.IsDone);

        rig.World.Press(Key.E);
        Assert.False(rig.Door.isOpen);
        Assert.Equal(2, rig.Opening.PlayCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Interact_leaves_a_locked_door_shut(bool isLocked, bool doorIsLocked)
    {
        var rig = DoorRig.Make(zone: false, tune: d =>
        {
            d.IsLocked = isLocked;
            d.DoorIsLocked = doorIsLocked;
        });
        rig.Door.Interact();
        rig.Settle();

        Assert.False(rig.Door.isOpen);
        Assert.Equal(0, rig.Opening.PlayCount);
        Assert.Equal(0f, rig.HingeYaw, Degrees);
    }

    [Fact]
    public void Without_a_highlighter_the_zone_path_still_works()
    {
        var rig = DoorRig.Make(tune: d => d.DoorHighlighter = null);
        rig.MoveVisitor(DoorRig.InZone);
        rig.World.Press(Key.E);

        Assert.True(rig.Door.isOpen);
        Assert.Empty(rig.World.Engine.Faults);
    }

    [Fact]
    public void A_second_zone_shows_the_prompt_and_rearms_its_door_but_does_not_close_it()
    {
        ColliderSaySomething say = null!;
        SceneObject sayPrompt = null!;
        var rig = DoorRig.Make(zone: false, extra: s =>
        {
            sayPrompt = PlayerWorld.Object(s, "SayPrompt", Vector3.Zero);
            var box = PlayerWorld.Box(s, "SayZone", new Vector3(0f, 1f, 3.5f), new Vector3(3f, 2f, 2f), trigger: true);
            say = new ColliderSaySomething { E_UI = sayPrompt, Text01 = "It smells of bleach." };
            box.Owner.AddComponent(say);
        });
        say._SmartDoor = rig.Door;
        // Its prompt keeps the state the scene gave it until the first exit.
        Assert.True(sayPrompt.ActiveSelf);

        rig.MoveVisitor(DoorRig.InZone);
        Assert.True(say.IsInside);
        rig.Door.Interact();
        // Interact leaves IsDone unset, so it is set by hand; otherwise the check that leaving
        // clears it would prove nothing.
        rig.Door.IsDone = true;
        rig.MoveVisitor(DoorRig.Away);

        Assert.False(say.IsInside);
        Assert.False(sayPrompt.ActiveSelf);
        Assert.False(rig.Door.IsDone);
        rig.Settle();
        Assert.True(rig.Door.isOpen);
    }

    [Fact]
    public void A_body_with_another_tag_entering_the_zone_changes_nothing()
    {
        SceneObject crate = null!;
        var rig = DoorRig.Make(extra: s => crate = DoorRig.Mover(s, "Crate", new Vector3(1f, 1f, 0f), "Untagged"));
        crate.Transform.Position = DoorRig.InZone;
        rig.World.Step();
        rig.World.Press(Key.E);

        Assert.False(rig.Zone!.IsInside);
        Assert.False(rig.Prompt.ActiveSelf);
        Assert.False(rig.Door.isOpen);
    }

    /// <summary>
    /// The scene as the game has it: the player walks into the door zone, looks at the door and presses E; the zone
    /// and the description ray both see the press, and the door opens once, swinging away from the player. Walking
    /// back out of the zone closes it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_walks_up_opens_the_door_away_from_himself_and_it_closes_behind_him(bool interactionFirst)
    {
        var rig = DoorRig.Make(walker: true, interactionFirst: interactionFirst);
        var body = rig.Body!;
        Assert.False(rig.Prompt.ActiveSelf);

        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.StepUntil(() => rig.Zone!.IsInside);
        Assert.True(rig.Prompt.ActiveSelf);
        rig.World.StepUntil(() => body.Position.Z >= 3.4f);
        rig.World.Game.SetAxis(Axis.Vertical, 0f);
        rig.World.Step(5);
        Assert.True(rig.DescriptionPanel!.ActiveSelf);
        Assert.Equal("Press 'E' to open the door", rig.DescriptionPanel.Children[0].GetComponent<Platform.Ui.Label>()!.Text);

        // The zone and the look both see this press. If each toggled the door it would end up shut
        // after two sounds, so the open state and a count of one together prove a single toggle.
        rig.World.Press(Key.E);
        Assert.True(rig.Door.isOpen);
        Assert.True(rig.Door.IsDone);
        Assert.Equal(1, rig.Opening.PlayCount);
        Assert.False(rig.Highlighter.ActiveSelf);

        rig.World.Step(60);
        // After 60 frames about 0.9^60 of the 90 degrees is left, a little under 0.2, so the
        // tighter Degrees tolerance would fail here.
        Assert.Equal(-90f, rig.HingeYaw, 0.5f);
        // Away from the player: the panel now lies beyond the doorway.
        Assert.True(rig.PanelCentre.Z > 5.4f);
        Assert.True(body.Position.Z < 4f);

        rig.World.Game.SetAxis(Axis.Vertical, -1f);
        rig.World.StepUntil(() => !rig.Zone!.IsInside);
        Assert.False(rig.Door.isOpen);
        Assert.Equal(2, rig.Opening.PlayCount);
        Assert.False(rig.Prompt.ActiveSelf);
        rig.World.Game.SetAxis(Axis.Vertical, 0f);

        rig.World.Step(150);
        Assert.Equal(0f, rig.HingeYaw, Degrees);
        Assert.Equal(2, rig.Opening.PlayCount);
        Assert.True(FirstPersonController.SpeedM == 1f);
    }

    [Fact]
    public void A_zone_locked_door_cannot_be_opened_by_looking_at_it()
    {
        var rig = DoorRig.Make(walker: true, tune: d => d.DoorIsLocked = true);
        var body = rig.Body!;
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.StepUntil(() => body.Position.Z >= 3.4f);
        rig.World.Game.SetAxis(Axis.Vertical, 0f);
        rig.World.Step(5);

        rig.World.Press(Key.E);
        rig.Settle();

        Assert.False(rig.Door.isOpen);
        // The press reaches both the zone and the look, but there is one log entry and one locked
        // sound: the zone answers, while Interact is refused silently.
        Assert.Equal(1, rig.World.LogCount("DoorIsLocked"));
        Assert.Equal(1, rig.Locked.PlayCount);
        Assert.Equal(0, rig.Opening.PlayCount);
    }
}
