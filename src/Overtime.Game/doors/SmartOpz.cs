using Overtime.Platform.Core;

namespace Overtime.Game.doors;

/// <summary>
/// Room switching for the stairs, the corridor and the warehouse: a room behind a closed door is switched off,
/// and comes back when the player stands at the open door. Keeps drawing cheap on a phone.
/// </summary>
public class SmartOpz : Component, IFrameHandler
{
    private const float HideDelay = 0.25f;

    /// <summary>Taken from the object tagged "Player" at start.</summary>
    public SceneObject? player;

    public Trigger _DoorOptTrigger_Corridor = null!;
    public SmartDoor _StairsSmartDoor = null!;
    public Trigger _DoorOptTrigger_Stairs = null!;
    public Trigger _Trigger_Stairs = null!;
    public Trigger _Trigger_Corridor = null!;
    public Trigger _DoorOptTrigger_Warehouse = null!;
    public SmartDoor _warehouseSmartDoor = null!;
    public Trigger _DoorOptTrigger_corridor2 = null!;
    public Trigger _Trigger_warehouse = null!;

    public SceneObject Stairs = null!;
    public SceneObject Corridor = null!;
    public SceneObject SmallRoom = null!;
    public SceneObject WareHouse = null!;
    public SceneObject BigRoom = null!;
    public SceneObject SmallCorridor = null!;

    // Stairs door.
    private bool SpamStoper;

    // Warehouse door.
    private bool SpamStoper2;

    protected override void OnStart()
    {
        // The player starts on the stairs; the small corridor is left as the scene has it.
        Stairs.SetActive(true);
        Corridor.SetActive(false);
        SmallRoom.SetActive(false);
        WareHouse.SetActive(false);
        BigRoom.SetActive(false);
        player = Scene.FindWithTag("Player");
    }

    public void OnFrame()
    {
        // The stairs are close to the corridor, so they switch at once.
        switch (RoomRule.Hide(_Trigger_Stairs.IsInside, _Trigger_Corridor.IsInside, _StairsSmartDoor.isOpen, ref SpamStoper, Log))
        {
            case HideSide.Corridor:
                Corridor.SetActive(false);
                break;
            case HideSide.Room:
                Stairs.SetActive(false);
                break;
        }

        // The warehouse waits a moment, so the closing door hides the swap.
        switch (RoomRule.Hide(_Trigger_warehouse.IsInside, _Trigger_Corridor.IsInside, _warehouseSmartDoor.isOpen, ref SpamStoper2, Log))
        {
            case HideSide.Corridor:
                CallLater(nameof(HideCorridor), HideDelay);
                break;
            case HideSide.Room:
                CallLater(nameof(HideWarehouse), HideDelay);
                break;
        }

        RoomRule.Show(_StairsSmartDoor.isOpen, ref SpamStoper, _DoorOptTrigger_Corridor, _DoorOptTrigger_Stairs, Stairs, Corridor, Log);
        RoomRule.Show(
            _warehouseSmartDoor.isOpen, ref SpamStoper2, _DoorOptTrigger_corridor2, _DoorOptTrigger_Warehouse, WareHouse, Corridor, Log, "Spaming?");
    }

    private void HideWarehouse()
    {
        WareHouse.SetActive(false);
        SpamStoper2 = true;
    }

    private void HideCorridor()
    {
        Corridor.SetActive(false);
        SpamStoper2 = true;
    }
}
