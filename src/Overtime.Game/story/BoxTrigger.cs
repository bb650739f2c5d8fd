using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>
/// A remark of the player's at the boxes. Unlike the other remarks it arms only while its flag is clear and
/// disarms only when the player leaves.
/// </summary>
public class BoxTrigger : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public string Text01 = "";

    /// <summary>Set by the scenes; the remark does not read it.</summary>
    public bool IsBalls;

    public SceneObject E = null!;
    public SceneObject Subtitle = null!;
    public Label PlayerText = null!;
    public SceneObject PlayerTextGB = null!;
    public SceneObject TalbotTextGB = null!;
    public bool IsInside;

    // Kept with the field list of the scenes; nothing sets it.
#pragma warning disable CS0169
    private bool IsDone;
#pragma warning restore CS0169

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsInside)
        {
            Dialogue.Arm(E, ref IsInside);
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player")
        {
            Dialogue.Disarm(this, E, ref IsInside);
        }
    }

    public void OnFrame()
    {
        if (Input.IsPressed(Key.E) && IsInside)
        {
            Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, PlayerText, Text01, playerSpeaks: true);
        }
        if (Input.IsPressed(Key.Space) && IsInside)
        {
            Dialogue.CloseRemark(Subtitle, ref IsInside);
        }
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside;
}
