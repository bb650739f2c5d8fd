using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>The player's remark about the ketchup on the floor, a fixed line: E shows it, Space closes it and disarms the zone.</summary>
public class WhyIsThereBlood : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const string Line = "Hmm, why is there ketchup all over the floor? Someone should clean this up.";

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
            Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, PlayerText, Line, playerSpeaks: true);
        }
        if (Input.IsPressed(Key.Space) && IsInside)
        {
            Dialogue.CloseRemark(Subtitle, ref IsInside);
        }
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside;
}
