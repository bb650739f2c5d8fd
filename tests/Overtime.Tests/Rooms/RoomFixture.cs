using Overtime.Game.doors;
using Overtime.Platform.Core;
using Overtime.Tests.Warehouse;

namespace Overtime.Tests.Rooms;

/// <summary>Doors and room groups for the room-switching tests.</summary>
internal static class RoomFixture
{
    /// <summary>A swinging door without a zone: it never moves by itself, so tests open and close it by its flag.</summary>
    public static SmartDoor Door(WarehouseRig rig, string name)
    {
        var door = rig.Add<SmartDoor>(name);
        door.pivot = rig.Obj(name + "Pivot");
        door.player = rig.Body;
        door.OpeningDoorSound = rig.Sound(name + "Sound");
        door.LockedDoorSound = rig.Sound(name + "LockedSound");
        door.smooth = 4f;
        return door;
    }

    /// <summary>The task-locked door with its zone and the two task components (never started).</summary>
    public static checkIfEverythingIsDone TaskDoor(WarehouseRig rig, string name)
    {
        var door = rig.Add<checkIfEverythingIsDone>(name);
        door.pivot = rig.Obj(name + "Pivot");
        door.player = rig.Body;
        door.OpeningDoorSound = rig.Sound(name + "Sound");
        door.LockedDoorSound = rig.Sound(name + "LockedSound");
        door.smooth = 4f;
        var zone = rig.Add<Collider2CheckIfAllDone>(name + "Zone");
        zone._checkIfEverythingIsDone = door;
        zone.E_UI = rig.Obj(name + "Prompt");
        door._Collider1 = zone;
        door._PickUpTool = rig.Add<Overtime.Game.warehouse.PickUpTool>(name + "Tool", active: false);
        door._Thankyou = rig.Add<Overtime.Game.warehouse.Thankyou>(name + "Thanks", active: false);
        var p = rig.Panels;
        door.E = p.E;
        door.Subtitle = p.Subtitle;
        door.PlayerText = p.PlayerText;
        door.PlayerTextGB = p.PlayerTextGB;
        door.TalbotTextGB = p.TalbotTextGB;
        door.Text01 = "It won't open. Gimlet is still locked up.";
        door.Text02 = "I should put the tool back first.";
        return door;
    }
}
