/*
 * Tracks the player through trigger events and polls E each frame while the zone is occupied. An
 * unlocked press goes through Interact to the scene load and sets IsDone, which blocks further
 * presses until the zone is left. A locked press is only logged.
 */
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>The door to the deep store: E in its zone loads "Warehouse3". It moves no door and plays no sound.</summary>
public class ValetDoor : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public SceneObject E_UI = null!;

    public bool DoorIsLocked;

    public bool IsDone;

    private bool IsInside;

    public bool isOpen;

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
        // Cleared before the Hide call, so PromptWanted already reads false when SharedPrompt
        // receives this zone.
        IsInside = false;
        SharedPrompt.Hide(this, E_UI);
        IsDone = false;
    }

    public void OnFrame()
    {
        if (!IsInside || IsDone)
        {
            return;
        }
        if (Input.IsPressed(Key.E) && !DoorIsLocked)
        {
            Interact();
            IsDone = true;
        }
        else if (Input.IsPressed(Key.E) && DoorIsLocked)
        {
            // IsDone stays clear here, so each further locked press is logged too.
            Log.Write("DoorIsLocked");
        }
    }

    public void Interact() => SceneTransition.LoadWithBreak(this, GameScenes.Warehouse3);

    SceneObject? IPromptZone.Prompt => E_UI;

    bool IPromptZone.PromptWanted => IsInside;
}
