using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>
/// Talbot's request to wait for the burger, a fixed line. The counter switches this zone on while the player
/// waits, so walking towards the exit brings it up.
/// </summary>
public class PlayerWantToExit : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const string Line = "Wait sir! have a sit, your burger is almost done.";

    public SceneObject E = null!;
    public SceneObject Subtitle = null!;
    public Label TalbotText = null!;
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
            Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, TalbotText, Line, playerSpeaks: false);
        }
        if (Input.IsPressed(Key.Space) && IsInside)
        {
            Dialogue.CloseRemark(Subtitle, ref IsInside);
        }
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside;
}
