using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>The warehouse door: E fades the screen out, freezes the player and, a second later, loads "Warehouse".</summary>
public class DoorTrigger : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public SceneObject FadeInScreen = null!;

    public SceneObject E = null!;

    private bool IsClose;

    // Further presses during the fade schedule further calls; only the first one may load and take the advert break.
    private bool _leaving;

    protected override void OnStart() => FadeInScreen.SetActive(false);

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            E.SetActive(true);
            IsClose = true;
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsClose = false;
            SharedPrompt.Hide(this, E);
        }
    }

    public void OnFrame()
    {
        if (IsClose && Input.IsPressed(Key.E))
        {
            Log.Write("OpenTheDoor");
            FadeInScreen.SetActive(true);
            FirstPersonController.SpeedM = 0f;
            CallLater("GoToWarehouse", 1f);
        }
    }

    public void GoToWarehouse()
    {
        if (_leaving)
        {
            return;
        }
        _leaving = true;
        FirstPersonController.SpeedM = 1f;
        SceneTransition.LoadWithBreak(this, GameScenes.Warehouse);
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsClose;
}
