using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>
/// A second door zone: shows the prompt and re-arms its door on exit. Its prompt keeps the state the scene gives
/// it until the first exit.
/// </summary>
public class ColliderSaySomething : Component, ITriggerHandler, IPromptZone
{
    public string Text01 = "";

    public SmartDoor _SmartDoor = null!;

    public SceneObject E_UI = null!;

    public bool IsInside;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsInside = true;
            E_UI.SetActive(true);
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E_UI);
        _SmartDoor.IsDone = false;
    }

    SceneObject? IPromptZone.Prompt => E_UI;

    bool IPromptZone.PromptWanted => IsInside;
}
