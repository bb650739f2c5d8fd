/*
 * Checks how KitchenOptimization switches the kitchen group and the outside group by the trigger
 * the player is in and the door's isOpen flag. Build wires a scene and runs one frame, so each
 * test begins after the component has set its start state. Tests then place the player with Enter
 * and count frames of 1/60 s, which makes the 0.4 s delay 24 frames long.
 */
using Overtime.Game.doors;
using Overtime.Tests.Warehouse;

namespace Overtime.Tests.Rooms;

public class KitchenOptimizationTests
{
    private static (WarehouseRig Rig, KitchenOptimization K) Build()
    {
        KitchenOptimization k = null!;
        var rig = WarehouseRig.Create(r =>
        {
            k = r.Add<KitchenOptimization>("Kitchen");
            k.Door = RoomFixture.Door(r, "KitchenDoor");
            k.KitchenTrigger = r.Add<Trigger>("KitchenTrigger");
            k.OutSideTrigger = r.Add<Trigger>("OutSideTrigger");
            k.KitchenGameObjects = r.Obj("KitchenGroup");
            // The groups begin the opposite way round to the asserted start state, so the start
            // test passes only if the component switches both.
            k.OutSideGameObjects = r.Obj("OutSideGroup", active: false);
        });
        rig.Step();
        return (rig, k);
    }

    [Fact]
    public void The_kitchen_is_hidden_at_start_and_stays_hidden_while_the_player_is_outside_the_closed_door()
    {
        var (rig, k) = Build();
        Assert.False(k.KitchenGameObjects.ActiveSelf);
        Assert.True(k.OutSideGameObjects.ActiveSelf);

        rig.Enter(k.OutSideTrigger);
        rig.Seconds(2f);

        Assert.False(k.KitchenGameObjects.ActiveSelf);
        Assert.True(k.OutSideGameObjects.ActiveSelf);
    }

    [Fact]
    public void The_open_door_shows_the_kitchen_at_once_from_outside()
    {
        var (rig, k) = Build();
        k.Door.isOpen = true;

        rig.Enter(k.OutSideTrigger);
        rig.Step();

        Assert.True(k.KitchenGameObjects.ActiveSelf);
    }

    [Fact]
    public void In_the_kitchen_behind_the_closed_door_the_outside_goes_four_tenths_later_and_the_kitchen_stays()
    {
        var (rig, k) = Build();

        rig.Enter(k.KitchenTrigger);
        rig.Step();
        Assert.True(k.KitchenGameObjects.ActiveSelf);
        // With the step above this makes 23 frames, one short of 0.4 s; the next two pass it.
        rig.Step(22);
        Assert.True(k.OutSideGameObjects.ActiveSelf);
        rig.Step(2);
        Assert.False(k.OutSideGameObjects.ActiveSelf);
        Assert.True(k.KitchenGameObjects.ActiveSelf);
    }

    [Fact]
    public void Until_the_first_hide_lands_every_frame_asks_for_another_and_then_none_more()
    {
        var (rig, k) = Build();

        rig.Enter(k.KitchenTrigger);
        rig.Step(10);
        // Ten frames are fewer than 24, so no hide has landed and each frame's request is still
        // queued.
        Assert.Equal(10, rig.Pending);

        rig.Seconds(1f);
        Assert.Equal(0, rig.Pending);
        rig.Step(10);
        Assert.Equal(0, rig.Pending);
    }

    [Fact]
    public void The_open_door_from_the_kitchen_shows_the_outside_again_every_frame()
    {
        var (rig, k) = Build();
        rig.Enter(k.KitchenTrigger);
        rig.Seconds(1f);
        Assert.False(k.OutSideGameObjects.ActiveSelf);

        k.Door.isOpen = true;
        rig.Step();
        Assert.True(k.OutSideGameObjects.ActiveSelf);
        // Switched off by hand to show that the open door sets the group in each frame, not just
        // when it opens.
        k.OutSideGameObjects.SetActive(false);
        rig.Step();
        Assert.True(k.OutSideGameObjects.ActiveSelf);

        // Closed again: the stopper was cleared, so the outside goes once more.
        k.Door.isOpen = false;
        rig.Seconds(0.5f);
        Assert.False(k.OutSideGameObjects.ActiveSelf);
    }
}
