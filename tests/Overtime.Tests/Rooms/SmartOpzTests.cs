/*
 * Checks SmartOpz, which switches the stairs, corridor and warehouse by the player's trigger and
 * two door flags. Build wires the scene, keeps the doors and triggers in a Layout and runs one
 * frame to apply the start state. The two doors follow different timing: hides at the stairs door
 * happen in the same frame, while those at the warehouse door land 0.25 s, or 15 frames, later.
 * Tests therefore open the door they are not studying, so that its rule hides nothing, and switch
 * rooms on by hand where the start state left them off.
 */
using Overtime.Game.doors;
using Overtime.Platform.Core;
using Overtime.Tests.Warehouse;

namespace Overtime.Tests.Rooms;

/// <summary>The stairs, corridor and warehouse layout.</summary>
public class SmartOpzTests
{
    private sealed class Layout
    {
        public WarehouseRig Rig = null!;
        public SmartOpz Opz = null!;
        public SmartDoor StairsDoor = null!;
        public SmartDoor WarehouseDoor = null!;
        public Trigger CorridorSideOfStairs = null!;
        public Trigger StairsSide = null!;
        public Trigger StairsRoom = null!;
        public Trigger CorridorRoom = null!;
        public Trigger WarehouseSide = null!;
        public Trigger CorridorSideOfWarehouse = null!;
        public Trigger WarehouseRoom = null!;
    }

    /// <summary>
    /// The small corridor's first state is a parameter because the component must leave it alone at
    /// start; the start test runs with both values to show that neither is changed.
    /// </summary>
    private static Layout Build(bool smallCorridorActive = false)
    {
        var l = new Layout();
        l.Rig = WarehouseRig.Create(r =>
        {
            var o = r.Add<SmartOpz>("Opz");
            l.Opz = o;
            o._DoorOptTrigger_Corridor = l.CorridorSideOfStairs = r.Add<Trigger>("CorridorSideOfStairs");
            o._StairsSmartDoor = l.StairsDoor = RoomFixture.Door(r, "StairsDoor");
            o._DoorOptTrigger_Stairs = l.StairsSide = r.Add<Trigger>("StairsSide");
            o._Trigger_Stairs = l.StairsRoom = r.Add<Trigger>("StairsRoom");
            o._Trigger_Corridor = l.CorridorRoom = r.Add<Trigger>("CorridorRoom");
            o._DoorOptTrigger_Warehouse = l.WarehouseSide = r.Add<Trigger>("WarehouseSide");
            o._warehouseSmartDoor = l.WarehouseDoor = RoomFixture.Door(r, "WarehouseDoor");
            o._DoorOptTrigger_corridor2 = l.CorridorSideOfWarehouse = r.Add<Trigger>("CorridorSideOfWarehouse");
            o._Trigger_warehouse = l.WarehouseRoom = r.Add<Trigger>("WarehouseRoom");
            // The stairs start off and the corridor and other three rooms on, the reverse of what
            // the first frame should leave.
            o.Stairs = r.Obj("Stairs", active: false);
            o.Corridor = r.Obj("Corridor");
            o.SmallRoom = r.Obj("SmallRoom");
            o.WareHouse = r.Obj("WareHouse");
            o.BigRoom = r.Obj("BigRoom");
            o.SmallCorridor = r.Obj("SmallCorridor", smallCorridorActive);
        });
        l.Rig.Step();
        return l;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starts_on_the_stairs_and_leaves_the_small_corridor_as_it_is(bool smallCorridorActive)
    {
        var l = Build(smallCorridorActive);
        var o = l.Opz;

        Assert.True(o.Stairs.ActiveSelf);
        Assert.False(o.Corridor.ActiveSelf);
        Assert.False(o.SmallRoom.ActiveSelf);
        Assert.False(o.WareHouse.ActiveSelf);
        Assert.False(o.BigRoom.ActiveSelf);
        Assert.Equal(smallCorridorActive, o.SmallCorridor.ActiveSelf);
        // Build never assigns player, so the component has found the body itself by the end of its
        // first frame.
        Assert.Same(l.Rig.Body, o.player);
    }

    [Fact]
    public void The_stairs_go_in_the_same_frame_and_come_back_at_the_open_door()
    {
        var l = Build();
        var o = l.Opz;
        // An open warehouse door keeps the warehouse rule from hiding anything, which leaves the
        // stairs door as the one rule at work.
        l.WarehouseDoor.isOpen = true;
        o.Corridor.SetActive(true);

        l.Rig.Enter(l.CorridorRoom);
        // A single frame is enough here, which tells this hide from the delayed one at the
        // warehouse door.
        l.Rig.Step();
        Assert.False(o.Stairs.ActiveSelf);

        // Closed: nothing comes back, even at the door.
        l.Rig.Enter(l.CorridorSideOfStairs);
        l.Rig.Step(5);
        Assert.False(o.Stairs.ActiveSelf);

        l.StairsDoor.isOpen = true;
        // No new Enter is needed: the player is still at the corridor side of the stairs, so
        // opening the door alone brings them back.
        l.Rig.Step();
        Assert.True(o.Stairs.ActiveSelf);
        // Showing the stairs writes no log line, unlike showing the warehouse.
        Assert.Equal(0, l.Rig.Count("Spaming?"));
    }

    [Fact]
    public void On_the_stairs_the_closed_door_takes_the_corridor_at_once_and_the_stairs_side_brings_it_back()
    {
        var l = Build();
        var o = l.Opz;
        l.WarehouseDoor.isOpen = true;
        o.Corridor.SetActive(true);

        l.Rig.Enter(l.StairsRoom);
        // The corridor goes within this one frame, and the stairs the player stands on stay.
        l.Rig.Step();
        Assert.False(o.Corridor.ActiveSelf);
        Assert.True(o.Stairs.ActiveSelf);

        l.StairsDoor.isOpen = true;
        l.Rig.Enter(l.StairsSide);
        l.Rig.Step();
        Assert.True(o.Corridor.ActiveSelf);
    }

    [Fact]
    public void The_warehouse_goes_a_quarter_second_later_once_and_comes_back_with_the_log_line()
    {
        var l = Build();
        var o = l.Opz;
        l.StairsDoor.isOpen = true;
        o.WareHouse.SetActive(true);

        l.Rig.Enter(l.CorridorRoom);
        l.Rig.Step(14);
        Assert.True(o.WareHouse.ActiveSelf);
        // After 14 corridor frames just one call is queued, so the hide is not asked for again
        // while it waits.
        Assert.Equal(1, l.Rig.Pending);
        l.Rig.Step(2);
        Assert.False(o.WareHouse.ActiveSelf);

        // Once: switched on again by hand, it stays on while the door stays closed.
        o.WareHouse.SetActive(true);
        l.Rig.Seconds(1f);
        Assert.True(o.WareHouse.ActiveSelf);
        Assert.Equal(0, l.Rig.Pending);

        o.WareHouse.SetActive(false);
        l.WarehouseDoor.isOpen = true;
        l.Rig.Enter(l.CorridorSideOfWarehouse);
        // The room returns in the first frame after the door opens with the player at its corridor
        // side, with no delay on the way back.
        l.Rig.Step();
        Assert.True(o.WareHouse.ActiveSelf);
        Assert.Equal(1, l.Rig.Count("Spaming?"));
    }

    [Fact]
    public void In_the_warehouse_the_corridor_goes_later_and_its_hide_latches_the_warehouse_door()
    {
        var l = Build();
        var o = l.Opz;
        l.StairsDoor.isOpen = true;
        o.Corridor.SetActive(true);

        l.Rig.Enter(l.WarehouseRoom);
        l.Rig.Step();
        // Still on after frame 1, which asked for the hide. The 15 frames that follow reach frame
        // 16, where it lands.
        Assert.True(o.Corridor.ActiveSelf);
        l.Rig.Seconds(0.25f);
        Assert.False(o.Corridor.ActiveSelf);
        Assert.Equal(0, l.Rig.Pending);

        l.WarehouseDoor.isOpen = true;
        l.Rig.Enter(l.WarehouseSide);
        l.Rig.Step();
        // The landed hide does not keep the corridor off for good: the open door and the warehouse
        // side bring it back in one frame.
        Assert.True(o.Corridor.ActiveSelf);
    }

    [Fact]
    public void With_the_door_open_the_corridor_hides_nothing_until_it_closes()
    {
        var l = Build();
        var o = l.Opz;
        l.StairsDoor.isOpen = true;
        l.WarehouseDoor.isOpen = true;
        o.WareHouse.SetActive(true);

        l.Rig.Enter(l.CorridorRoom);
        // Sixty frames are four times the delay, so a hide wrongly asked for with the doors open
        // would have landed by now.
        l.Rig.Seconds(1f);
        Assert.True(o.Stairs.ActiveSelf);
        Assert.True(o.WareHouse.ActiveSelf);

        l.StairsDoor.isOpen = false;
        l.WarehouseDoor.isOpen = false;
        // The first closed frame takes the stairs at once and only asks for the warehouse hide.
        // The player was entered into the corridor earlier and is not entered again, so closing
        // the doors is enough to set the rules off.
        l.Rig.Step();
        Assert.False(o.Stairs.ActiveSelf);
        Assert.True(o.WareHouse.ActiveSelf);
        // Fifteen frames after the request the delay has run out and the warehouse goes.
        l.Rig.Seconds(0.25f);
        Assert.False(o.WareHouse.ActiveSelf);
    }
}
