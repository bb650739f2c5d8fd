/*
 * Checks SmartOpz2, which switches rooms on and off around a central corridor with four doors.
 * Build creates the rooms, triggers and doors, and files each door as a DoorCase under its room's
 * name, so one theory can run the same steps on all four. A test usually calls OpenAllBut to quiet
 * the other doors, switches a room on by hand, enters a trigger and steps frames. Hides come 0.25
 * s after they are asked for, which is 15 frames, while shows come in the next frame. The delayed
 * calls still queued are read through Pending.
 */
using Overtime.Game.doors;
using Overtime.Platform.Core;
using Overtime.Tests.Warehouse;

namespace Overtime.Tests.Rooms;

/// <summary>The central corridor with the big room, the warehouse, the small room and the small corridor.</summary>
public class SmartOpz2Tests
{
    /// <summary>One door of the layout: how to open it, its triggers and the room behind it.</summary>
    private sealed record DoorCase(
        Action<bool> SetOpen,
        Trigger RoomTrigger,
        Trigger CorridorSide,
        Trigger RoomSide,
        SceneObject Room);

    /// <summary>
    /// Holds what Build wires up, so that tests reach a door's parts by room name. The fields are
    /// filled inside the rig's build callback and are ready once Build returns.
    /// </summary>
    private sealed class Layout
    {
        public WarehouseRig Rig = null!;
        public SmartOpz2 Opz = null!;
        public Trigger Corridor = null!;
        public Dictionary<string, DoorCase> Doors = [];

        public DoorCase this[string name] => Doors[name];

        /// <summary>Opens every door but the one under test, so that only its rule acts.</summary>
        public void OpenAllBut(string name)
        {
            foreach (var (key, door) in Doors)
            {
                // Sets each door, so the named one is closed even if it was open before. A name
                // that matches no key, such as "", opens all four.
                door.SetOpen(key != name);
            }
        }
    }

    private static Layout Build()
    {
        var l = new Layout();
        l.Rig = WarehouseRig.Create(r =>
        {
            var o = r.Add<SmartOpz2>("Opz");
            l.Opz = o;
            o._Trigger_Corridor = l.Corridor = r.Add<Trigger>("CorridorRoom");
            o.Stairs = r.Obj("Stairs");
            o.Corridor = r.Obj("Corridor");
            o.SmallRoom = r.Obj("SmallRoom");
            o.WareHouse = r.Obj("WareHouse");
            // The big room starts off and the other rooms on, the reverse of the state asserted
            // after the first frame, so the start test proves that the component did the
            // switching.
            o.BigRoom = r.Obj("BigRoom", active: false);
            o.SmallCorridor = r.Obj("SmallCorridor");

            var big = RoomFixture.Door(r, "BigRoomDoor");
            o._BigRoomSmartDoor = big;
            o._DoorOptTrigger_Corridor_From_Big_Room = r.Add<Trigger>("BigCorridorSide");
            o._DoorOptTrigger_BigRoom = r.Add<Trigger>("BigRoomSide");
            o._Trigger_BigRoom = r.Add<Trigger>("BigRoomRoom");
            // The setter captures the local door variable, so calling it later changes the flag of
            // this very door. The two corridor-side and room-side triggers must go in that order,
            // since both have the same type and a swap would still compile.
            l.Doors["BigRoom"] = new DoorCase(v => big.isOpen = v, o._Trigger_BigRoom, o._DoorOptTrigger_Corridor_From_Big_Room,
                o._DoorOptTrigger_BigRoom, o.BigRoom);

            var wh = RoomFixture.Door(r, "WarehouseDoor");
            o._warehouseSmartDoor = wh;
            o._DoorOptTrigger_Warehouse = r.Add<Trigger>("WarehouseSide");
            o._DoorOptTrigger_corridor2 = r.Add<Trigger>("WarehouseCorridorSide");
            o._Trigger_warehouse = r.Add<Trigger>("WarehouseRoom");
            l.Doors["WareHouse"] = new DoorCase(v => wh.isOpen = v, o._Trigger_warehouse, o._DoorOptTrigger_corridor2,
                o._DoorOptTrigger_Warehouse, o.WareHouse);

            var small = RoomFixture.Door(r, "SmallRoomDoor");
            o._SmallRoomSmartDoor = small;
            o._DoorOptTrigger_SmallRoom = r.Add<Trigger>("SmallRoomSide");
            o._DoorOptTrigger_corridor3 = r.Add<Trigger>("SmallRoomCorridorSide");
            o._Trigger_SmallRoom = r.Add<Trigger>("SmallRoomRoom");
            l.Doors["SmallRoom"] = new DoorCase(v => small.isOpen = v, o._Trigger_SmallRoom, o._DoorOptTrigger_corridor3,
                o._DoorOptTrigger_SmallRoom, o.SmallRoom);

            var task = RoomFixture.TaskDoor(r, "SmallCorridorDoor");
            o._SmallCorridorSmartDoor = task;
            o._DoorOptTrigger_SmallCorridor = r.Add<Trigger>("SmallCorridorSide");
            o._DoorOptTrigger_corridor4 = r.Add<Trigger>("SmallCorridorCorridorSide");
            o._Trigger_SmallCorridor = r.Add<Trigger>("SmallCorridorRoom");
            // The task door closes itself when its zone is empty, so it is held open by its done flag.
            l.Doors["SmallCorridor"] = new DoorCase(v => { task.isOpen = v; task.IsDone = v; }, o._Trigger_SmallCorridor,
                o._DoorOptTrigger_corridor4, o._DoorOptTrigger_SmallCorridor, o.SmallCorridor);
        });
        // One frame lets the component apply its start state; without it the rooms would still be
        // as the callback left them.
        l.Rig.Step();
        return l;
    }

    [Fact]
    public void Starts_in_the_big_room_with_everything_else_off()
    {
        var o = Build().Opz;

        Assert.True(o.BigRoom.ActiveSelf);
        Assert.False(o.Stairs.ActiveSelf);
        Assert.False(o.Corridor.ActiveSelf);
        Assert.False(o.SmallRoom.ActiveSelf);
        Assert.False(o.WareHouse.ActiveSelf);
        Assert.False(o.SmallCorridor.ActiveSelf);
    }

    /// <summary>
    /// Each row gives a key of Layout.Doors and the log line expected when that room is shown again
    /// from the corridor. Null means that no such line is written, as for the big room.
    /// </summary>
    public static TheoryData<string, string?> Doors => new()
    {
        { "BigRoom", null },
        { "WareHouse", "Spaming?" },
        { "SmallRoom", "Spaming?" },
        { "SmallCorridor", "Spaming?" },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void From_the_corridor_the_room_goes_a_quarter_second_later_once_and_comes_back_at_the_open_door(string name, string? shownLine)
    {
        var l = Build();
        var d = l[name];
        l.OpenAllBut(name);
        // The start state leaves all rooms but the big one off, so the room is switched on here to
        // make its hiding visible.
        d.Room.SetActive(true);

        l.Rig.Enter(l.Corridor);
        // The hide is asked for in frame 1 and lands in frame 16. After 14 frames the room is
        // still on, and after 16 it is off.
        l.Rig.Step(14);
        Assert.True(d.Room.ActiveSelf);
        l.Rig.Step(2);
        Assert.False(d.Room.ActiveSelf);

        // With the door still closed, the room stays on for 60 more frames and nothing is queued,
        // so the hide was asked for once and not repeated.
        d.Room.SetActive(true);
        l.Rig.Seconds(1f);
        Assert.True(d.Room.ActiveSelf);
        Assert.Equal(0, l.Rig.Pending);

        d.Room.SetActive(false);
        d.SetOpen(true);
        l.Rig.Enter(d.CorridorSide);
        l.Rig.Step();
        Assert.True(d.Room.ActiveSelf);
        // For the null row the count of "Spaming?" must be 0; for the others the line must appear
        // exactly once, for the single show above.
        Assert.Equal(shownLine is null ? 0 : 1, shownLine is null ? l.Rig.Count("Spaming?") : l.Rig.Count(shownLine));
    }

    [Theory]
    [MemberData(nameof(Doors))]
    public void From_the_room_the_corridor_goes_a_quarter_second_later_and_comes_back_from_the_room_side(string name, string? shownLine)
    {
        // The shared data supplies a line that this test has no use for: bringing the corridor
        // back from the room side writes no "Spaming?" at any door.
        _ = shownLine;
        var l = Build();
        var d = l[name];
        l.OpenAllBut(name);
        // The corridor is off after the start frame, so it has to be switched on before its hiding
        // can be seen.
        l.Opz.Corridor.SetActive(true);

        l.Rig.Enter(d.RoomTrigger);
        l.Rig.Step(14);
        Assert.True(l.Opz.Corridor.ActiveSelf);
        l.Rig.Step(2);
        Assert.False(l.Opz.Corridor.ActiveSelf);

        d.SetOpen(true);
        l.Rig.Enter(d.RoomSide);
        l.Rig.Step();
        Assert.True(l.Opz.Corridor.ActiveSelf);
        Assert.Equal(0, l.Rig.Count("Spaming?"));
    }

    [Fact]
    public void With_every_door_closed_the_corridor_takes_all_four_rooms()
    {
        var l = Build();
        foreach (var d in l.Doors.Values)
        {
            d.SetOpen(false);
            d.Room.SetActive(true);
        }

        l.Rig.Enter(l.Corridor);
        // 0.3 s is 18 frames, enough for all four hides asked for in the first frame to land in
        // frame 16.
        l.Rig.Seconds(0.3f);

        foreach (var d in l.Doors.Values)
        {
            Assert.False(d.Room.ActiveSelf);
        }
    }

    [Fact]
    public void The_small_corridor_line_is_written_every_corridor_frame_until_its_door_has_closed()
    {
        var l = Build();
        // No door has an empty name, so this opens all four.
        l.OpenAllBut("");

        l.Rig.Enter(l.Corridor);
        l.Rig.Step(3);
        // While the door is open the line is written once a frame, yet no hide is queued.
        Assert.Equal(3, l.Rig.Count("Hide SmallCoriddor"));
        Assert.Equal(0, l.Rig.Pending);

        l["SmallCorridor"].SetOpen(false);
        l.Rig.Step(5);
        // Of the five closed frames just the first writes the line, giving 3 + 1 = 4. Its hide is
        // still pending because five frames are fewer than 15.
        Assert.Equal(4, l.Rig.Count("Hide SmallCoriddor"));
        Assert.Equal(1, l.Rig.Pending);
    }

    [Fact]
    public void A_hide_scheduled_before_the_door_opened_still_lands_and_the_next_frame_shows_the_room_again()
    {
        var l = Build();
        var d = l["WareHouse"];
        l.OpenAllBut("WareHouse");
        d.Room.SetActive(true);

        l.Rig.Enter(l.Corridor);
        // This one frame with the door closed queues the hide; opening the door afterwards does
        // not cancel it.
        l.Rig.Step();
        d.SetOpen(true);
        l.Rig.Enter(d.CorridorSide);
        l.Rig.Step();
        Assert.True(d.Room.ActiveSelf);
        Assert.Equal(1, l.Rig.Pending);

        // The hide lands 0.25 s after it was asked for, and sets the stopper again.
        l.Rig.Step(13);
        // The frames so far are 1 + 1 + 13 = 15, so the hide is due in the next one, frame 16.
        // Frame 17 then shows the room again because the door is open and the player is at its
        // corridor side.
        Assert.True(d.Room.ActiveSelf);
        l.Rig.Step();
        Assert.False(d.Room.ActiveSelf);
        l.Rig.Step();
        Assert.True(d.Room.ActiveSelf);
        // One line for the show in frame 2 and one for the show in frame 17.
        Assert.Equal(2, l.Rig.Count("Spaming?"));
    }
}
