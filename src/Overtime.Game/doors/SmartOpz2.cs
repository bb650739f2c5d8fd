/*
 * Switches rooms off behind closed doors and back on at open ones, for four doors that share one
 * corridor object. Each frame RoomRule.Hide tests the doors and reports a side to hide, Schedule
 * delays that switch, and RoomRule.Show then restores the far side at an open door. A stopper per
 * door links the two halves: Hide acts only while it is clear, Show only while it is set.
 */
using Overtime.Platform.Core;

namespace Overtime.Game.doors;

/// <summary>
/// Room switching around the central corridor: the big room, the warehouse, the small room and the small
/// corridor behind the task-locked door. Every hide waits a moment, so the closing door hides the swap.
/// </summary>
public class SmartOpz2 : Component, IFrameHandler
{
    private const float HideDelay = 0.25f;

    public Trigger _DoorOptTrigger_Corridor_From_Big_Room = null!;
    public SmartDoor _BigRoomSmartDoor = null!;
    public Trigger _DoorOptTrigger_BigRoom = null!;
    public Trigger _Trigger_BigRoom = null!;
    public Trigger _Trigger_Corridor = null!;
    public Trigger _DoorOptTrigger_Warehouse = null!;
    public SmartDoor _warehouseSmartDoor = null!;
    public Trigger _DoorOptTrigger_corridor2 = null!;
    public Trigger _Trigger_warehouse = null!;
    public Trigger _DoorOptTrigger_SmallRoom = null!;
    public SmartDoor _SmallRoomSmartDoor = null!;
    public Trigger _DoorOptTrigger_corridor3 = null!;
    public Trigger _Trigger_SmallRoom = null!;
    public Trigger _DoorOptTrigger_SmallCorridor = null!;
    public checkIfEverythingIsDone _SmallCorridorSmartDoor = null!;
    public Trigger _DoorOptTrigger_corridor4 = null!;
    public Trigger _Trigger_SmallCorridor = null!;

    public SceneObject Stairs = null!;
    public SceneObject Corridor = null!;
    public SceneObject SmallRoom = null!;
    public SceneObject WareHouse = null!;
    public SceneObject BigRoom = null!;
    public SceneObject SmallCorridor = null!;

    // Stoppers of the big-room, warehouse, small-room and small-corridor doors.
    private bool SpamStoper;
    private bool SpamStoper2;
    private bool SpamStoper3;
    private bool SpamStoper4;

    protected override void OnStart()
    {
        // The player starts in the big room.
        BigRoom.SetActive(true);
        Stairs.SetActive(false);
        // With the big-room door closed, the first frame in the big room schedules a hide of this
        // already inactive corridor. That still matters: it sets SpamStoper, without which Show
        // would not bring the corridor back when the door opens.
        Corridor.SetActive(false);
        SmallRoom.SetActive(false);
        WareHouse.SetActive(false);
        SmallCorridor.SetActive(false);
    }

    public void OnFrame()
    {
        bool inCorridor = _Trigger_Corridor.IsInside;

        Schedule(RoomRule.Hide(_Trigger_BigRoom.IsInside, inCorridor, _BigRoomSmartDoor.isOpen, ref SpamStoper, Log), nameof(HideBigRoom));
        Schedule(RoomRule.Hide(_Trigger_warehouse.IsInside, inCorridor, _warehouseSmartDoor.isOpen, ref SpamStoper2, Log), nameof(HideWarehouse));
        Schedule(RoomRule.Hide(_Trigger_SmallRoom.IsInside, inCorridor, _SmallRoomSmartDoor.isOpen, ref SpamStoper3, Log), nameof(HideSmallRoom));
        // The log line is written before the door is tested, so it can repeat each frame while
        // this door is open and its stopper clear.
        Schedule(
            RoomRule.Hide(_Trigger_SmallCorridor.IsInside, inCorridor, _SmallCorridorSmartDoor.isOpen, ref SpamStoper4, Log, "Hide SmallCoriddor"),
            nameof(HideSmallCorridor));

        // The corridor-side trigger comes first and brings back the room; the room-side trigger
        // brings back the corridor. Swapped, they would switch on the side the player already
        // stands in.
        RoomRule.Show(_BigRoomSmartDoor.isOpen, ref SpamStoper, _DoorOptTrigger_Corridor_From_Big_Room, _DoorOptTrigger_BigRoom, BigRoom, Corridor, Log);
        RoomRule.Show(_warehouseSmartDoor.isOpen, ref SpamStoper2, _DoorOptTrigger_corridor2, _DoorOptTrigger_Warehouse, WareHouse, Corridor, Log, "Spaming?");
        RoomRule.Show(_SmallRoomSmartDoor.isOpen, ref SpamStoper3, _DoorOptTrigger_corridor3, _DoorOptTrigger_SmallRoom, SmallRoom, Corridor, Log, "Spaming?");
        RoomRule.Show(
            _SmallCorridorSmartDoor.isOpen, ref SpamStoper4, _DoorOptTrigger_corridor4, _DoorOptTrigger_SmallCorridor, SmallCorridor, Corridor, Log, "Spaming?");
    }

    private void Schedule(HideSide side, string hideRoom)
    {
        if (side == HideSide.Corridor)
        {
            CallLater(nameof(HideCorridor), HideDelay);
        }
        else if (side == HideSide.Room)
        {
            CallLater(hideRoom, HideDelay);
        }
    }

    private void HideWarehouse()
    {
        WareHouse.SetActive(false);
        SpamStoper2 = true;
    }

    // Sets no stopper: the door that scheduled it set its own already.
    private void HideCorridor() => Corridor.SetActive(false);

    /// <summary>
    /// Sets the stopper again because the door may reopen during the delay: closed at 0 s, reopened
    /// at 0.1 s, Show clears it, then this hide lands at 0.25 s. With it set, the next Show
    /// restores the room if the player is still at the corridor-side trigger.
    /// </summary>
    private void HideBigRoom()
    {
        BigRoom.SetActive(false);
        SpamStoper = true;
    }

    private void HideSmallRoom()
    {
        SmallRoom.SetActive(false);
        SpamStoper3 = true;
    }

    private void HideSmallCorridor()
    {
        SmallCorridor.SetActive(false);
        SpamStoper4 = true;
    }
}
