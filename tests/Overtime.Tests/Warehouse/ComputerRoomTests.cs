/*
 * Tests the computer in the warehouse: the desk prompt, the screen it opens, the returning error
 * box and the video that locks the door. Build wires computerRoomSystem and Windows98 together
 * with a trigger zone and a door, then steps once so their start code runs. Tests reach the
 * computer through the zone and the E key, but call Skip, RickRoll and Error directly in place of
 * clicks. Delays are checked just before and just after they end.
 */
using Overtime.Game.doors;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Input;
using Overtime.Tests.Rooms;

namespace Overtime.Tests.Warehouse;

/// <summary>
/// Shares the "Gates" collection because opening the computer sets the static walking speed to 0,
/// which would disturb tests running in parallel.
/// </summary>
[Collection("Gates")]
public class ComputerRoomTests
{
    public ComputerRoomTests() => WarehouseRig.ResetGates();

    /// <summary>
    /// The wired components, kept so that tests can act on them after Build.
    /// </summary>
    private sealed class Room
    {
        public WarehouseRig Rig = null!;
        public computerRoomSystem Pc = null!;
        public Windows98 Win = null!;
        public Trigger Zone = null!;
        public SmartDoor Door = null!;
    }

    /// <summary>
    /// Both flags are set before the first step because the start code decides by them what to
    /// show. The computer's flag is public, while the screen's own is private and needs reflection.
    /// </summary>
    private static Room Build(bool presetOpened = false, bool presetVideo = false)
    {
        var room = new Room();
        room.Rig = WarehouseRig.Create(r =>
        {
            var pc = room.Pc = r.Add<computerRoomSystem>("Computer");
            pc.ComputerGameOb = r.Obj("ComputerModel");
            pc.PC_UI = r.Obj("PcScreen");
            pc.E = r.Panels.E;
            pc._Trigger = room.Zone = r.Add<Trigger>("AtTheDesk");
            pc.isDone = presetOpened;

            var win = room.Win = r.Add<Windows98>("Screen");
            win._computerRoomSystem = pc;
            // The ordinary computer starts hidden, and the video computer and desktop shown. That
            // mixture differs from both the normal and the video state, so it reveals when the
            // start code has changed nothing.
            win.NormalComputer = r.Obj("NormalComputer", active: false);
            win.ComputerWithVid = r.Obj("ComputerWithVid");
            win._SmartDoor = room.Door = RoomFixture.Door(r, "ComputerRoomDoor");
            win.windowsUI = r.Obj("Desktop");
            win.ErrorUI = r.Obj("ErrorBox");
            win.ErrorSound = r.Sound("ErrorSound");
            win.ClickSound = r.Sound("ClickSound");
            if (presetVideo)
            {
                // Looked up by name as a string, so renaming the field breaks this at run time and
                // not at compile time.
                typeof(Windows98).GetField("IsDone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                    .SetValue(win, true);
            }
        });
        room.Rig.Step();
        return room;
    }

    [Fact]
    public void At_start_the_screen_and_model_are_off_and_the_ordinary_computer_shows()
    {
        var room = Build();

        Assert.False(room.Pc.PC_UI.ActiveSelf);
        Assert.False(room.Pc.ComputerGameOb.ActiveSelf);
        Assert.True(room.Win.NormalComputer.ActiveSelf);
        Assert.False(room.Win.ComputerWithVid.ActiveSelf);
        Assert.True(room.Win.windowsUI.ActiveSelf);
        Assert.Empty(room.Rig.Lines);
    }

    // Windows98 at start, by the computer's flag and its own: only matching flags change anything.
    [Theory]
    [InlineData(false, false, "normal")]
    [InlineData(true, true, "video")]
    [InlineData(false, true, "as built")]
    [InlineData(true, false, "as built")]
    public void The_screen_starts_by_both_flags(bool opened, bool video, string shows)
    {
        var room = Build(opened, video);
        var w = room.Win;

        // The three lines encode a table. "normal" shows the ordinary computer and the desktop;
        // "video" shows only the video computer; "as built" shows the video computer and the
        // desktop. Just the desktop separates "video" from "as built".
        Assert.Equal(shows == "normal", w.NormalComputer.ActiveSelf);
        Assert.Equal(shows != "normal", w.ComputerWithVid.ActiveSelf);
        Assert.Equal(shows != "video", w.windowsUI.ActiveSelf);
    }

    [Fact]
    public void A_preset_computer_shows_its_model_and_never_prompts_or_opens()
    {
        var room = Build(presetOpened: true);
        // Hidden by hand, so the check at the end can show that E does not open it.
        room.Pc.PC_UI.SetActive(false);

        Assert.True(room.Pc.ComputerGameOb.ActiveSelf);
        Assert.Equal(["ISWORKING??"], room.Rig.Lines);

        room.Rig.Enter(room.Zone);
        room.Rig.Press(Key.E);
        Assert.False(room.Rig.Panels.E.ActiveSelf);
        Assert.False(room.Pc.PC_UI.ActiveSelf);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    /// <summary>
    /// The prompt is changed on arrival and departure, not in every frame. Each half of the test
    /// sets it against the expected state and steps on to show that it is left alone.
    /// </summary>
    [Fact]
    public void The_prompt_is_switched_only_when_the_player_arrives_and_leaves()
    {
        var room = Build();
        var prompt = room.Rig.Panels.E;

        room.Rig.Enter(room.Zone);
        room.Rig.Step();
        Assert.True(prompt.ActiveSelf);

        // Switched off by something else in between, it is not forced back on.
        prompt.SetActive(false);
        room.Rig.Step(3);
        Assert.False(prompt.ActiveSelf);

        prompt.SetActive(true);
        room.Rig.Leave(room.Zone);
        room.Rig.Step();
        Assert.False(prompt.ActiveSelf);
        prompt.SetActive(true);
        room.Rig.Step(3);
        Assert.True(prompt.ActiveSelf);
    }

    [Fact]
    public void E_at_the_computer_freezes_the_player_frees_the_cursor_and_opens_the_screen_once()
    {
        var room = Build();
        var platform = room.Rig.Engine.Platform;
        platform.CursorLocked = true;
        platform.CursorVisible = false;
        // An unusual look speed, so the later check proves that opening the computer stops walking
        // but leaves looking untouched.
        FirstPersonController.CamSpeedM = 0.7f;

        // Pressed away from the desk first, where it must do nothing.
        room.Rig.Press(Key.E);
        Assert.False(room.Pc.PC_UI.ActiveSelf);

        room.Rig.Enter(room.Zone);
        room.Rig.Step();
        room.Rig.Press(Key.E);

        Assert.True(room.Pc.isDone);
        Assert.True(room.Pc.PC_UI.ActiveSelf);
        Assert.False(room.Rig.Panels.E.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        Assert.Equal(0.7f, WarehouseRig.CamSpeedM);
        Assert.False(platform.CursorLocked);
        Assert.True(platform.CursorVisible);

        // From now on the computer no longer prompts.
        room.Rig.Leave(room.Zone);
        room.Rig.Enter(room.Zone);
        room.Rig.Step();
        Assert.False(room.Rig.Panels.E.ActiveSelf);
    }

    /// <summary>
    /// Presses at 0 and 4 seconds bring the box back at 10 and 14. The checks fall at about 9.9,
    /// 10.1, 13.9 and 14.1 seconds, and the box is hidden by hand in between so that the second
    /// return can be seen.
    /// </summary>
    [Fact]
    public void Closing_the_error_box_brings_it_back_ten_seconds_after_each_press()
    {
        var room = Build();
        var box = room.Win.ErrorUI;

        room.Win.Skip();
        Assert.False(box.ActiveSelf);
        Assert.Equal(1, room.Win.ClickSound.PlayCount);
        room.Rig.Seconds(4f);
        room.Win.Skip();
        Assert.Equal(2, room.Rig.Pending);

        room.Rig.Seconds(5.9f);
        Assert.False(box.ActiveSelf);
        room.Rig.Seconds(0.2f);
        Assert.True(box.ActiveSelf);

        box.SetActive(false);
        room.Rig.Seconds(3.8f);
        Assert.False(box.ActiveSelf);
        room.Rig.Seconds(0.2f);
        Assert.True(box.ActiveSelf);
        // The box returns silently; only the click sound was played.
        Assert.Equal(0, room.Win.ErrorSound.PlayCount);
    }

    [Fact]
    public void The_video_frees_the_player_and_locks_the_door_for_exactly_thirty_seconds()
    {
        var room = Build();
        room.Rig.Enter(room.Zone);
        room.Rig.Step();
        room.Rig.Press(Key.E);
        // Leaves a return of the error box pending when the video starts.
        room.Win.Skip();
        room.Rig.Step();

        room.Win.RickRoll();

        var platform = room.Rig.Engine.Platform;
        Assert.False(room.Win.NormalComputer.ActiveSelf);
        Assert.True(room.Win.ComputerWithVid.ActiveSelf);
        Assert.False(room.Win.windowsUI.ActiveSelf);
        Assert.True(platform.CursorLocked);
        Assert.False(platform.CursorVisible);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.True(room.Door.DoorIsLocked);

        // The error box still pending comes back; starting the video cancels nothing.
        room.Rig.Seconds(10f);
        Assert.True(room.Win.ErrorUI.ActiveSelf);

        // Together with the 10 seconds above this makes 29.95, just before the unlock; the next
        // 0.1 passes 30.
        room.Rig.Seconds(19.95f);
        Assert.True(room.Door.DoorIsLocked);
        room.Rig.Seconds(0.1f);
        Assert.False(room.Door.DoorIsLocked);
    }

    /// <summary>
    /// The lock is not restored to its earlier state: a door locked beforehand also ends up open
    /// after the video.
    /// </summary>
    [Fact]
    public void The_door_is_locked_for_the_video_whatever_it_was_before()
    {
        var room = Build();
        room.Door.DoorIsLocked = true;

        room.Win.RickRoll();
        room.Rig.Seconds(30.05f);

        Assert.False(room.Door.DoorIsLocked);
    }

    [Fact]
    public void Error_shows_the_box()
    {
        var room = Build();
        room.Win.ErrorUI.SetActive(false);

        room.Win.Error();

        Assert.True(room.Win.ErrorUI.ActiveSelf);
    }
}
