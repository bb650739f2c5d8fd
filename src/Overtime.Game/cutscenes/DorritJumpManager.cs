using Overtime.Game.doors;
using Overtime.Game.kitchen;
using Overtime.Platform.Core;

namespace Overtime.Game.cutscenes;

/// <summary>
/// The patty warehouse's scare: once the player carries the patty and the cold-store door stands open, the cook
/// shows in the doorway for 0.3 s and is gone for good. Without the patty an open door shows nothing.
/// </summary>
public class DorritJumpManager : Component, IFrameHandler
{
    public SceneObject Dorrit = null!;

    public SmartDoor WarehouseDoor = null!;

    public PattyPickUp _PattyPickUp = null!;

    protected override void OnStart() => Dorrit.SetActive(false);

    public void OnFrame()
    {
        // Asked again every frame until the first removal; the later calls find nothing left to remove.
        if (Dorrit.IsPresent() && WarehouseDoor.isOpen && _PattyPickUp.HasPatty)
        {
            Dorrit.SetActive(true);
            CallLater("Destroy", 0.3f);
        }
    }

    private new void Destroy()
    {
        if (Dorrit.IsPresent())
        {
            Dorrit.Destroy();
        }
    }
}
