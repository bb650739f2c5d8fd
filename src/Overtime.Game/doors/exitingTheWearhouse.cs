using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Game.doors;

/// <summary>The locked front exit: E rattles it and the player says one line, closed with Space.</summary>
public class exitingTheWearhouse : Component, IFrameHandler
{
    public string Text01 = "";

    public SceneObject E = null!;

    public SceneObject PlayerTextGB = null!;

    public SceneObject OtherTextGB = null!;

    public Label PlayerText = null!;

    public SceneObject Subtitle = null!;

    public int subN;

    private bool SpamStoperSubNumber;

    private bool youCanSkip;

    /// <summary>Set at each press, cleared by the zone's exit.</summary>
    public bool IsDone;

    public SoundSource LockedDoorSound = null!;

    public collider3ExitingDoor _Collider1 = null!;

    public void OnFrame()
    {
        // No done-flag guard: a press while the line shows starts it again.
        if (_Collider1.IsInside && Input.IsPressed(Key.E))
        {
            LockedDoorSound.Play();
            Dialogue.StartSteps(E, ref subN, ref SpamStoperSubNumber);
            IsDone = true;
        }

        if (subN == 1)
        {
            if (!SpamStoperSubNumber)
            {
                SpamStoperSubNumber = true;
                // The done flag is set already, by the press in this same frame.
                Dialogue.ShowLine(this, PlayerText, Text01, Subtitle, PlayerTextGB, OtherTextGB, playerSpeaks: true, ref IsDone);
            }
            else if (Input.IsPressed(Key.Space) && youCanSkip)
            {
                SpamStoperSubNumber = false;
                youCanSkip = false;
                Dialogue.FreePlayer();
                Subtitle.SetActive(false);
                subN = 0;
                // Disarmed until the player walks out and back in; the prompt stays hidden meanwhile.
                _Collider1.IsInside = false;
            }
        }
    }

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;
}
