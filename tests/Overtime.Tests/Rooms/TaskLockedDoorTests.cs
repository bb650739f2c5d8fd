/*
 * Checks the task-locked door: its zone, its answers to E, and the flags that tie them together.
 * DoorIsLocked is the task lock, and IsDone marks that the door has already answered or opened, so
 * E does nothing more at a locked door until the zone clears the flag on leaving. Build makes the
 * door with RoomFixture and runs one frame; Tasks sets the rescue state, and tests then enter the
 * zone and press keys. A refusal shows a line and sets the player's speed to 0 until Space closes
 * it.
 */
using System.Numerics;
using Overtime.Game.doors;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Tests.Warehouse;

namespace Overtime.Tests.Rooms;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because the
/// speed and other gates are static.
/// </summary>
[Collection("Gates")]
public class TaskLockedDoorTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so this runs before each one. Some tests end
    /// with SpeedM at 0, while others expect to find it at 1.
    /// </summary>
    public TaskLockedDoorTests() => WarehouseRig.ResetGates();

    private static (WarehouseRig Rig, checkIfEverythingIsDone Door) Build(bool locked = true)
    {
        checkIfEverythingIsDone door = null!;
        var rig = WarehouseRig.Create(r =>
        {
            door = RoomFixture.TaskDoor(r, "ExitDoor");
            door.DoorIsLocked = locked;
        });
        rig.Step();
        return (rig, door);
    }

    /// <summary>
    /// Writes the task flags directly, as the two components sit on inactive objects and do not
    /// run. The door unlocks just for gimletFree true, toolDone true and hasTool false.
    /// </summary>
    private static void Tasks(checkIfEverythingIsDone door, bool gimletFree, bool toolDone, bool hasTool)
    {
        door._Thankyou.GimletIsFree = gimletFree;
        door._PickUpTool.IsDone = toolDone;
        door._PickUpTool.HasTool = hasTool;
    }

    [Fact]
    public void The_zone_hides_its_prompt_at_start_and_re_arms_the_door_when_any_collider_leaves()
    {
        var (rig, door) = Build();
        var zone = door._Collider1;
        Assert.False(zone.E_UI.ActiveSelf);

        // Entering is checked by collider, so the stranger changes nothing. Leaving is not: below,
        // the stranger's exit empties the zone while the player is still in it.
        zone.OnTriggerEnter(rig.Stranger);
        Assert.False(zone.IsInside);
        rig.Enter(zone);
        Assert.True(zone.IsInside);
        Assert.True(zone.E_UI.ActiveSelf);

        // Set by hand so that the assert after the exit shows the zone clearing it.
        door.IsDone = true;
        zone.OnTriggerLeave(rig.Stranger);
        Assert.False(zone.IsInside);
        Assert.False(zone.E_UI.ActiveSelf);
        Assert.False(door.IsDone);
    }

    // The three answers of the locked door: the line while Gimlet is locked up, the line while the tool is still
    // out, and the silent unlock once both are done.
    [Theory]
    [InlineData(false, false, false, "Text01")]
    [InlineData(false, true, false, "Text01")]
    [InlineData(false, false, true, "Text01")]
    [InlineData(true, false, true, "Text02")]
    [InlineData(true, true, true, "Text02")]
    [InlineData(true, false, false, "Text02")]
    [InlineData(true, true, false, "unlock")]
    public void E_locked_answers_by_the_state_of_the_rescue(bool gimletFree, bool toolDone, bool hasTool, string answer)
    {
        var (rig, door) = Build();
        Tasks(door, gimletFree, toolDone, hasTool);
        // Both panels are switched on first so that the later asserts show the refusal switching
        // them off.
        rig.Panels.E.SetActive(true);
        rig.Panels.TalbotTextGB.SetActive(true);
        rig.Enter(door._Collider1);

        rig.Press(Key.E);

        Assert.False(door.isOpen);
        Assert.Equal(0, door.OpeningDoorSound.PlayCount);
        if (answer == "unlock")
        {
            Assert.False(door.DoorIsLocked);
            // Unlocking leaves IsDone false, and this is what lets the next press open the door.
            Assert.False(door.IsDone);
            Assert.False(rig.Panels.Subtitle.ActiveSelf);
            Assert.Equal(0, door.LockedDoorSound.PlayCount);
            Assert.Equal(1f, WarehouseRig.SpeedM);
            return;
        }
        Assert.True(door.DoorIsLocked);
        // A refusal sets IsDone, so further presses are ignored until the zone is left.
        Assert.True(door.IsDone);
        Assert.Equal(answer == "Text01" ? door.Text01 : door.Text02, rig.Panels.PlayerText.Text);
        Assert.True(rig.Panels.Subtitle.ActiveSelf);
        Assert.True(rig.Panels.PlayerTextGB.ActiveSelf);
        Assert.False(rig.Panels.TalbotTextGB.ActiveSelf);
        Assert.False(rig.Panels.E.ActiveSelf);
        Assert.Equal(1, door.LockedDoorSound.PlayCount);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void With_everything_done_the_first_press_unlocks_and_the_second_opens()
    {
        var (rig, door) = Build();
        Tasks(door, gimletFree: true, toolDone: true, hasTool: false);
        rig.Enter(door._Collider1);

        rig.Press(Key.E);
        Assert.False(door.isOpen);
        rig.Press(Key.E);

        Assert.True(door.isOpen);
        Assert.True(door.IsDone);
        Assert.Equal(1, door.OpeningDoorSound.PlayCount);

        // Leaving re-arms the door, and it closes in the next frame.
        rig.Leave(door._Collider1);
        // Leaving cleared IsDone and emptied the zone, so the open door shuts in this frame.
        // Closing plays the opening sound too, which brings its count to 2.
        rig.Step();
        Assert.False(door.isOpen);
        Assert.Equal(2, door.OpeningDoorSound.PlayCount);
    }

    [Fact]
    public void Space_closes_the_line_and_another_press_does_nothing_until_the_player_comes_back()
    {
        var (rig, door) = Build();
        Tasks(door, gimletFree: false, toolDone: false, hasTool: false);
        rig.Enter(door._Collider1);
        rig.Press(Key.E);

        rig.Press(Key.Space);
        Assert.False(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.True(door._Collider1.IsInside);

        // Space closed the line but left IsDone set and the player inside, so E gives neither the
        // line nor a second sound.
        rig.Press(Key.E);
        Assert.False(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(1, door.LockedDoorSound.PlayCount);

        rig.Leave(door._Collider1);
        rig.Enter(door._Collider1);
        rig.Press(Key.E);
        Assert.True(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(2, door.LockedDoorSound.PlayCount);
    }

    [Fact]
    public void Space_is_read_before_E_so_both_in_one_frame_show_the_line_and_leave_it_up()
    {
        var (rig, door) = Build();
        rig.Enter(door._Collider1);

        // Both keys go down before the single frame runs. If E were read first, Space would close
        // the line in that same frame and set the speed back to 1.
        rig.Press(Key.E, Key.Space);

        Assert.True(rig.Panels.Subtitle.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);
    }

    [Fact]
    public void Looking_at_the_locked_door_does_not_get_round_the_task_lock()
    {
        var (rig, door) = Build();
        Tasks(door, gimletFree: false, toolDone: false, hasTool: false);

        door.Interact();
        rig.Step();

        Assert.False(door.isOpen);
        // The description does not mention the task lock; it still offers to open the door.
        Assert.Equal("Press 'E' to open the door", door.GetDescription());
    }

    [Fact]
    public void The_unlocking_press_does_not_also_open_the_door_through_the_look()
    {
        var (rig, door) = Build();
        Tasks(door, gimletFree: true, toolDone: true, hasTool: false);
        // Gives E a second route to the door: the door reads the key itself, and this component
        // calls Interact in the same frame. The step before the first press lets it start.
        var look = rig.Add<LookAtDoor>("Look");
        look.Door = door;
        rig.Enter(door._Collider1);
        rig.Step();

        rig.Press(Key.E);
        Assert.False(door.DoorIsLocked);
        Assert.False(door.isOpen);

        rig.Press(Key.E);
        Assert.True(door.isOpen);
        // One sound shows that the two routes opened the door once between them and did not open
        // and shut it in the same frame.
        Assert.Equal(1, door.OpeningDoorSound.PlayCount);
    }

    [Fact]
    public void Unlocked_it_swings_away_from_the_player_and_the_description_follows_its_locks()
    {
        var (rig, door) = Build(locked: false);
        rig.Body.Transform.Position = new Vector3(0f, 0f, 2f);
        // In its zone, so that the door opened by the look stays open.
        rig.Enter(door._Collider1);

        door.Interact();
        Assert.True(door.isOpen);
        Assert.Equal("Press 'E' to close the door", door.GetDescription());
        // Three seconds are 180 frames, time for the swing to settle within one degree of 90.
        rig.Seconds(3f);
        Assert.Equal(90f, door.pivot.Transform.EulerAngles.Y, 1f);

        // IsLocked is a separate lock from DoorIsLocked, which is false here. It changes the
        // description and makes Interact do nothing, so the open door stays open.
        door.IsLocked = true;
        Assert.Equal("Door is locked", door.GetDescription());
        door.Interact();
        Assert.True(door.isOpen);
    }

    /// <summary>Presses the door through the description path every frame E is down, as the player's look does.</summary>
    private sealed class LookAtDoor : Component, IFrameHandler
    {
        public checkIfEverythingIsDone Door = null!;

        public void OnFrame()
        {
            if (Input.IsPressed(Key.E))
            {
                Door.Interact();
            }
        }
    }
}
