using Overtime.Platform.Core;

namespace Overtime.Game.doors;

/// <summary>Switches the kitchen and the outside around the kitchen door.</summary>
public class KitchenOptimization : Component, IFrameHandler
{
    private const float HideDelay = 0.4f;

    public SmartDoor Door = null!;

    /// <summary>Room trigger of the kitchen; also its side of the door.</summary>
    public Trigger KitchenTrigger = null!;

    /// <summary>Room trigger of the outside; also its side of the door.</summary>
    public Trigger OutSideTrigger = null!;

    public SceneObject KitchenGameObjects = null!;

    public SceneObject OutSideGameObjects = null!;

    private bool SpamStoper1;

    protected override void OnStart()
    {
        OutSideGameObjects.SetActive(true);
        KitchenGameObjects.SetActive(false);
    }

    public void OnFrame()
    {
        if (Door.isOpen)
        {
            // The open door shows the far side every frame; only the hides are latched.
            if (OutSideTrigger.IsInside)
            {
                KitchenGameObjects.SetActive(true);
                SpamStoper1 = false;
            }
            else if (KitchenTrigger.IsInside)
            {
                OutSideGameObjects.SetActive(true);
                SpamStoper1 = false;
            }
        }
        else
        {
            // Only the hide calls set the stopper, so until the first one lands each frame asks again; the later
            // calls repeat the same switch.
            if (KitchenTrigger.IsInside && !SpamStoper1)
            {
                KitchenGameObjects.SetActive(true);
                CallLater(nameof(HideOutside), HideDelay);
            }
            else if (OutSideTrigger.IsInside && !SpamStoper1)
            {
                CallLater(nameof(HideKitchen), HideDelay);
            }
        }
    }

    private void HideKitchen()
    {
        KitchenGameObjects.SetActive(false);
        SpamStoper1 = true;
    }

    private void HideOutside()
    {
        OutSideGameObjects.SetActive(false);
        SpamStoper1 = true;
    }
}
