/*
 * Trigger callbacks set and clear IsInside, and the per-frame key checks act only while it is
 * true; SharedPrompt reads the same flag through IPromptZone when another zone sharing the prompt
 * is left.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>A remark of the player's about the fish: E shows it, Space closes it and disarms the zone.</summary>
public class FishWhentSleep : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public string Text01 = "";

    public SceneObject E = null!;
    public SceneObject Subtitle = null!;
    public Label PlayerText = null!;
    public SceneObject PlayerTextGB = null!;
    public SceneObject TalbotTextGB = null!;
    public bool IsInside;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            Dialogue.Arm(E, ref IsInside);
        }
    }

    // Any collider leaving disarms the zone.
    public void OnTriggerLeave(Collider other) => Dialogue.Disarm(this, E, ref IsInside);

    public void OnFrame()
    {
        if (Input.IsPressed(Key.E) && IsInside)
        {
            // Freezes the player but leaves IsInside set, which the Space branch below needs to
            // close the line and free him.
            Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, PlayerText, Text01, playerSpeaks: true);
        }
        if (Input.IsPressed(Key.Space) && IsInside)
        {
            Dialogue.CloseRemark(Subtitle, ref IsInside);
        }
    }

    SceneObject? IPromptZone.Prompt => E;

    /// <summary>
    /// Showing the remark does not clear the flag, so this still reads true while the line is up.
    /// </summary>
    bool IPromptZone.PromptWanted => IsInside;
}
