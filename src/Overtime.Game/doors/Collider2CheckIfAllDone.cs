using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>The door zone of the task-locked door: tells it the player stands there, and re-arms it on exit.</summary>
public class Collider2CheckIfAllDone : Component, ITriggerHandler, IPromptZone
{
    public checkIfEverythingIsDone _checkIfEverythingIsDone = null!;

    public SceneObject E_UI = null!;

    public bool IsInside;

    protected override void OnStart() => E_UI.SetActive(false);

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsInside = true;
            E_UI.SetActive(true);
        }
    }

    // Any collider leaving counts, whatever its tag.
    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E_UI);
        _checkIfEverythingIsDone.IsDone = false;
    }

    SceneObject? IPromptZone.Prompt => E_UI;

    bool IPromptZone.PromptWanted => IsInside;
}
