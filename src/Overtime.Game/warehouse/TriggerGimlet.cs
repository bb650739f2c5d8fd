/*
 * Runs a zone whose step 1 branches on whether the tool is carried. OnFrame turns an E press
 * inside the zone into the start of a step sequence, then offers each step number to
 * Dialogue.StepDue and passes the due ones to RunStep. The sequence's state (subN,
 * SpamStoperSubNumber, youCanSkip) lives in this component, but Dialogue receives it by reference
 * and can change it. Without the tool, RunStep sends lines to Say until the closing step; with it,
 * step 1 goes to BreakLock, which swaps the scene objects. Both endings set IsDone, which shuts
 * off E and the prompt.
 */
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>
/// The captive's cell. Without the tool, E plays the cell conversation; carrying the tool, E breaks the lock
/// instead, and a moment later the freed captive's thanks zone appears.
/// </summary>
public class TriggerGimlet : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    /// <summary>
    /// Steps 1 to 7 show the seven texts and step 8 closes the conversation. A further line needs
    /// its own case as well as a higher value here, because the switch's default ends the
    /// conversation for any step without a case.
    /// </summary>
    private const int LastStep = 8;

    public string Text01 = "";
    public string Text02 = "";
    public string Text03 = "";
    public string Text04 = "";
    public string Text05 = "";
    public string Text06 = "";
    public string Text07 = "";

    public PickUpTool _PickUpTool = null!;

    /// <summary>The object with the thanks zone; off until the lock has broken.</summary>
    public SceneObject Thankyou = null!;

    public SceneObject NormalGimlet = null!;

    public SceneObject AnimGimlet = null!;

    public SceneObject oldLock = null!;
    public SceneObject oldDoor = null!;
    public SceneObject newLock = null!;
    public SceneObject newDoor = null!;

    public SoundSource ShatterSound = null!;

    /// <summary>The carried tool; "Hit" plays the blow.</summary>
    public Animator ToolAnimation = null!;

    public SceneObject E = null!;

    public SceneObject Subtitle = null!;

    public Label PlayerText = null!;

    public SceneObject PlayerTextGB = null!;

    public SceneObject TalbotTextGB = null!;

    public Label TalbotText = null!;

    public bool IsInside;

    /// <summary>
    /// Set by the end of the conversation and by the broken lock. While it is true, entering does
    /// not arm the zone and E starts nothing.
    /// </summary>
    public bool IsDone;

    private bool SpamStoperSubNumber;

    private int subN;

    private bool youCanSkip;

    // 1 before the cell conversation has run, 2 after it.
    private int SpeackN = 1;

    protected override void OnStart()
    {
        // Puts up the unbroken state that BreakLock later reverses. oldDoor and oldLock are not
        // touched here, so they start as the scene has them.
        Thankyou.SetActive(false);
        NormalGimlet.SetActive(true);
        AnimGimlet.SetActive(false);
        newDoor.SetActive(false);
        newLock.SetActive(false);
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
            // Runs ahead of the loop, so the steps below are tested against the restarted state
            // within the same frame.
            Dialogue.StartSteps(E, ref subN, ref SpamStoperSubNumber);
        }

        bool space = Input.IsPressed(Key.Space);
        for (int step = 1; step <= LastStep; step++)
        {
            if (Dialogue.StepDue(step, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
            {
                RunStep(step);
            }
        }
    }

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;

    private void RunStep(int step)
    {
        if (step == 1)
        {
            // The tool outranks the conversation: with HasTool true and SpeackN still 1, this test
            // fails and the next one breaks the lock, so the talk can be bypassed entirely.
            if (SpeackN == 1 && !_PickUpTool.HasTool)
            {
                Say(Text01, playerSpeaks: true);
            }
            else if (_PickUpTool.HasTool && !IsDone)
            {
                BreakLock();
            }
            return;
        }
        // The rest of the conversation exists only before it has run once.
        if (SpeackN != 1)
        {
            return;
        }
        switch (step)
        {
            case 2:
                Say(Text02, playerSpeaks: false);
                break;
            case 3:
                Say(Text03, playerSpeaks: false);
                break;
            case 4:
                Say(Text04, playerSpeaks: true);
                break;
            case 5:
                Say(Text05, playerSpeaks: false);
                break;
            case 6:
                Say(Text06, playerSpeaks: true);
                break;
            case 7:
                Say(Text07, playerSpeaks: false);
                break;
            default:
                Dialogue.EndSteps(Subtitle, ref subN, ref SpamStoperSubNumber);
                SpeackN = 2;
                IsDone = true;
                break;
        }
    }

    private void Say(string text, bool playerSpeaks)
    {
        SpamStoperSubNumber = true;
        Dialogue.ShowLine(this, playerSpeaks ? PlayerText : TalbotText, text, Subtitle, PlayerTextGB, TalbotTextGB, playerSpeaks, ref IsDone);
    }

    // No line and no skip timer: the step stays at 1 for good and this zone has nothing more to do.
    private void BreakLock()
    {
        ToolAnimation.SetBool("Hit", true);
        CallLater(nameof(SetAnimOff), 0.2f);
        SpamStoperSubNumber = true;
        Dialogue.FreePlayer();
        ShatterSound.Play();
        Log.Write("Break lock");
        IsDone = true;
        oldDoor.SetActive(false);
        oldLock.SetActive(false);
        newDoor.SetActive(true);
        newLock.SetActive(true);
        NormalGimlet.SetActive(false);
        AnimGimlet.SetActive(true);
        CallLater(nameof(TThankYou), 1f);
        _PickUpTool.IsDone = false;
    }

    /// <summary>
    /// Called by name through CallLater, 0.2 s after the blow; without it BreakLock would leave
    /// "Hit" set.
    /// </summary>
    private void SetAnimOff() => ToolAnimation.SetBool("Hit", false);

    private void TThankYou() => Thankyou.SetActive(true);

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside && !IsDone;
}
