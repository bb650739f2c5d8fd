using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;

namespace Overtime.Game.kitchen;

/// <summary>
/// The raw patty in the warehouse: E takes it. The warehouse exit lets the player out only once
/// <see cref="HasPatty"/> is true.
/// </summary>
public class PattyPickUp : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public SceneObject Highlighter = null!;
    public SceneObject DoorHighlighter = null!;

    /// <summary>True once the player carries the patty.</summary>
    public bool HasPatty;

    public SceneObject patty = null!;
    public SceneObject E_UI = null!;
    public bool IsInside;
    public SoundSource pickUpSound = null!;

    protected override void OnStart()
    {
        Highlighter.SetActive(true);
        DoorHighlighter.SetActive(false);
        patty.SetActive(false);
        HasPatty = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !HasPatty)
        {
            IsInside = true;
            E_UI.SetActive(true);
        }
    }

    // Any collider leaving disarms the zone.
    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E_UI);
    }

    public void OnFrame()
    {
        if (Input.IsPressed(Key.E) && IsInside && !HasPatty)
        {
            patty.SetActive(true);
            pickUpSound.Play();
            HasPatty = true;
            IsInside = false;
            Highlighter.SetActive(false);
            DoorHighlighter.SetActive(true);
            // The prompt stays up until the player walks out of the zone.
        }
    }

    SceneObject? IPromptZone.Prompt => E_UI;

    bool IPromptZone.PromptWanted => IsInside && !HasPatty;
}
