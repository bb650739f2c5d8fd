/*
 * Marks when the player is at the exit and shows the E prompt, while exitingTheWearhouse polls
 * IsInside to accept a press. Leaving resets that door's IsDone.
 */
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>The door zone of the locked front exit; <see cref="exitingTheWearhouse"/> reads its flag.</summary>
public class collider3ExitingDoor : Component, ITriggerHandler, IPromptZone
{
    public exitingTheWearhouse _SmartDoor = null!;

    public SceneObject E_UI = null!;

    /// <summary>
    /// The door also clears this once its line is closed with Space, which disarms the zone until
    /// the next enter event.
    /// </summary>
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

    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E_UI);
        _SmartDoor.IsDone = false;
    }

    SceneObject? IPromptZone.Prompt => E_UI;

    bool IPromptZone.PromptWanted => IsInside;
}
