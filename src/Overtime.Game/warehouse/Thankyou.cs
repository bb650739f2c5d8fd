using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>
/// Where the freed captive thanks the player and then follows him. After the safe keypad it holds a second
/// conversation instead.
/// </summary>
public class Thankyou : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public string Text01 = "";
    public string Text02 = "";
    public string Text03 = "";
    public string Text04 = "";
    public string Text05 = "";
    public string Text06 = "";

    /// <summary>The object with the cell zone, switched off now that the captive is out.</summary>
    public SceneObject OldGimletTrigger = null!;

    /// <summary>The freed captive standing at the cell.</summary>
    public SceneObject Gimlet = null!;

    /// <summary>The captive that walks after the player.</summary>
    public SceneObject FollowingGimlet = null!;

    public SceneObject ThankYouTrigger = null!;

    public SceneObject E = null!;

    public SceneObject Subtitle = null!;

    public Label PlayerText = null!;

    public SceneObject PlayerTextGB = null!;

    public SceneObject TalbotTextGB = null!;

    public Label TalbotText = null!;

    public bool IsInside;

    /// <summary>Done flag; the safe keypad clears it.</summary>
    public bool IsDone;

    private bool SpamStoperSubNumber;

    private int subN;

    private bool youCanSkip;

    /// <summary>1 for the thanks, 2 for the talk after the safe keypad.</summary>
    public int SpeackN = 1;

    /// <summary>Set when this zone first appears; the task-locked door reads it.</summary>
    public bool GimletIsFree;

    private const int LastStep = 5;

    protected override void OnStart()
    {
        GimletIsFree = true;
        OldGimletTrigger.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsDone)
        {
            Dialogue.Arm(E, ref IsInside);
        }
    }

    public void OnTriggerLeave(Collider other) => Dialogue.Disarm(this, E, ref IsInside);

    public void OnFrame()
    {
        if (Input.IsPressed(Key.E) && IsInside && !IsDone)
        {
            Dialogue.StartSteps(E, ref subN, ref SpamStoperSubNumber);
        }

        bool space = Input.IsPressed(Key.Space);
        for (int step = 1; step <= LastStep; step++)
        {
            if (Dialogue.StepDue(step, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
            {
                if (SpeackN == 1)
                {
                    ThanksStep(step);
                }
                else if (SpeackN == 2)
                {
                    SecondTalkStep(step);
                }
            }
        }
    }

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;

    private void ThanksStep(int step)
    {
        switch (step)
        {
            case 1:
                OldGimletTrigger.SetActive(false);
                Say(Text01, playerSpeaks: false);
                break;
            case 2:
                Say(Text03, playerSpeaks: false);
                break;
            case 3:
                Dialogue.EndSteps(Subtitle, ref subN, ref SpamStoperSubNumber);
                Gimlet.SetActive(false);
                FollowingGimlet.SetActive(true);
                SpeackN = 2;
                IsDone = true;
                ThankYouTrigger.SetActive(false);
                // Arrives after the talk is over, so the next talk's first line can be passed at once.
                Dialogue.ScheduleSkip(this);
                break;
        }
    }

    private void SecondTalkStep(int step)
    {
        switch (step)
        {
            case 1:
                Say(Text02, playerSpeaks: true);
                break;
            case 2:
                Say(Text04, playerSpeaks: false);
                break;
            case 3:
                Say(Text05, playerSpeaks: false);
                break;
            case 4:
                Say(Text06, playerSpeaks: true);
                break;
            case 5:
                Dialogue.EndSteps(Subtitle, ref subN, ref SpamStoperSubNumber);
                SpeackN = 2;
                IsDone = true;
                Dialogue.ScheduleSkip(this);
                break;
        }
    }

    private void Say(string text, bool playerSpeaks)
    {
        SpamStoperSubNumber = true;
        Dialogue.ShowLine(this, playerSpeaks ? PlayerText : TalbotText, text, Subtitle, PlayerTextGB, TalbotTextGB, playerSpeaks, ref IsDone);
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside && !IsDone;
}
