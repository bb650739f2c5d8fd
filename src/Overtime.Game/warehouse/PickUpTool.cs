using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>The tool's place: E takes the tool (with a remark), and once the lock is broken E puts it back.</summary>
public class PickUpTool : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public string Text01 = "";

    public TriggerGimlet _TriggerGimlet = null!;

    public SoundSource PickUpSound = null!;

    public SceneObject ToolOnPlayerHand = null!;

    public SceneObject Tool = null!;

    public SceneObject E = null!;

    public SceneObject Subtitle = null!;

    public Label PlayerText = null!;

    public SceneObject PlayerTextGB = null!;

    public SceneObject TalbotTextGB = null!;

    public bool IsInside;

    /// <summary>The last action here is finished; the lock breaking clears it.</summary>
    public bool IsDone;

    /// <summary>True while the player carries the tool.</summary>
    public bool HasTool;

    protected override void OnStart() => ToolOnPlayerHand.SetActive(false);

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsInside && !IsDone)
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
        if (Input.IsPressed(Key.E) && IsInside && !IsDone)
        {
            if (HasTool)
            {
                // Putting it back says nothing and leaves the prompt as it is.
                IsDone = true;
                Tool.SetActive(true);
                ToolOnPlayerHand.SetActive(false);
                HasTool = false;
                PickUpSound.Play();
            }
            else
            {
                Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, PlayerText, Text01, playerSpeaks: true);
                Tool.SetActive(false);
                ToolOnPlayerHand.SetActive(true);
                HasTool = true;
                _TriggerGimlet.IsDone = false;
                PickUpSound.Play();
                IsDone = true;
            }
        }

        // The zone stays armed after Space.
        if (Input.IsPressed(Key.Space) && IsInside)
        {
            Dialogue.CloseLine(Subtitle);
        }
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside && !IsDone;
}
