using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>
/// The counter of the first shift: Talbot's conversations with the player, one per speech set.
/// Speech set 1 takes the order through the on-screen list and arms the seat; speech set 3, after the player has
/// sat and stood up, opens the way to the warehouse. The seat moves the speech set on and re-arms the counter.
/// </summary>
public class TableCollider : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public string Text01 = "";
    public string Text02 = "";
    public string Text03 = "";
    public string Text05 = "";
    public string Text06 = "";
    public string Text07 = "";
    public string Text08 = "";
    public string Text09 = "";
    public string Text10 = "";

    public SceneObject Highlighter = null!;
    public SceneObject DoorHighlighter = null!;
    public SceneObject TableHighlighter = null!;
    public SceneObject PlayerWantToExitt = null!;
    public SceneObject Particel = null!;

    /// <summary>The bubble burst at the counter, played when the counter starts.</summary>
    public BubbleParticles _BubbleParticles = null!;

    public SceneObject WarehouseTrigger = null!;
    public SceneObject E = null!;
    public SceneObject TalbotTextGameobject = null!;
    public SceneObject ControllerCanvas = null!;
    public SceneObject ListUI = null!;
    public SceneObject SitDownCollider = null!;
    public SceneObject PlayerTextGB = null!;
    public SceneObject Subtitle = null!;

    public bool IsClose;
    public bool SpamStoper01;
    public bool IsDone;
    public bool TurnOnE;
    public bool DoNothing;
    public int SpeackN;
    public int subN;

    /// <summary>The seat's entry guard.</summary>
    public bool PlayerCanSit;

    public bool SpamStoperPlCanSit;
    public Label PlayerText = null!;
    public Label TalbotText = null!;

    // SpamStoper, speacked and spamNumber belong to the counter's field list in the scenes; nothing reads them.
#pragma warning disable CS0169, CS0414, CS0649
    private bool SpamStoper;
    private bool SpamStoperSubNumber;
    private bool speacked;
    private bool youCanSkip;
    private int spamNumber;
#pragma warning restore CS0169, CS0414, CS0649

    protected override void OnStart()
    {
        TableHighlighter.SetActive(true);
        DoorHighlighter.SetActive(false);
        Highlighter.SetActive(false);
        PlayerWantToExitt.SetActive(false);
        _BubbleParticles.TriggerBubbles();
        WarehouseTrigger.SetActive(false);
        PlayerCanSit = false;
        ListUI.SetActive(false);
        ControllerCanvas.SetActive(true);
        E.SetActive(false);
        SpamStoper01 = false;
        DoNothing = false;
        SpeackN = 1;
        subN = 0;
        Subtitle.SetActive(false);
        TalbotTextGameobject.SetActive(false);
        PlayerTextGB.SetActive(false);
        speacked = false;
        youCanSkip = false;
        SitDownCollider.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            Log.Write("PlayerInside");
        }
        if (other.Tag == "Player" && !IsClose && !IsDone && !DoNothing)
        {
            E.SetActive(true);
            IsClose = true;
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsClose = false;
            SharedPrompt.Hide(this, E);
            SpamStoperPlCanSit = false;
        }
    }

    public void OnFrame()
    {
        bool space = Input.IsPressed(Key.Space);

        if (Input.IsPressed(Key.E) && !IsDone && IsClose)
        {
            Dialogue.StartSteps(E, ref subN, ref SpamStoperSubNumber);
            _BubbleParticles.Owner.SetActive(false);
            Particel.SetActive(false);
            TableHighlighter.SetActive(false);
        }

        if (subN == 1)
        {
            if (SpeackN == 3)
            {
                // Shown again every frame without the latch, so a skip call is queued every frame; the ones
                // still pending open the gate of Talbot's next line early.
                Subtitle.SetActive(true);
                PlayerTextGB.SetActive(true);
                TalbotTextGameobject.SetActive(false);
                PlayerText.Text = Text05;
                Dialogue.ScheduleSkip(this);
                if (space && youCanSkip)
                {
                    youCanSkip = false;
                    subN = 2;
                }
            }
            else if (!SpamStoperSubNumber)
            {
                if (SpeackN == 1)
                {
                    TalbotLine(Text01);
                    PlayerWantToExitt.SetActive(true);
                    SpamStoperSubNumber = true;
                }
                else if (SpeackN == 2)
                {
                    // Speech set 2 has no lines: go straight to its only action, the end of step 5, this frame.
                    subN = 5;
                }
            }
            else
            {
                Advance(space);
            }
        }

        // While the order list is up no skip call is pending, so Space does nothing at step 2.
        if (Dialogue.StepDue(2, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
        {
            if (SpeackN == 1)
            {
                Dialogue.FreezeLook();
                Dialogue.ReleaseCursor(this);
                SpamStoperSubNumber = true;
                ListUI.SetActive(true);
                ControllerCanvas.SetActive(false);
                Subtitle.SetActive(false);
                PlayerTextGB.SetActive(false);
                IsDone = true;
            }
            else if (SpeackN == 3)
            {
                TalbotLine(Text06);
                PlayerWantToExitt.SetActive(false);
                SpamStoperSubNumber = true;
            }
        }

        if (Dialogue.StepDue(3, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
        {
            if (SpeackN == 1)
            {
                Dialogue.FreeLook();
                Dialogue.LockCursor(this);
                SpamStoperSubNumber = true;
                ListUI.SetActive(false);
                ControllerCanvas.SetActive(true);
                PlayerLine(Text02);
            }
            else if (SpeackN == 3)
            {
                PlayerLine(Text07);
                SpamStoperSubNumber = true;
            }
        }

        if (Dialogue.StepDue(4, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
        {
            if (SpeackN == 1)
            {
                TalbotLine(Text03);
                Highlighter.SetActive(true);
                SpamStoperSubNumber = true;
            }
            else if (SpeackN == 3)
            {
                TalbotLine(Text08);
                SpamStoperSubNumber = true;
            }
        }

        if (Dialogue.StepDue(5, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
        {
            if (SpeackN == 1 || SpeackN == 2)
            {
                EndConversation(true);
            }
            else if (SpeackN == 3)
            {
                TalbotLine(Text09);
                SpamStoperSubNumber = true;
            }
        }

        if (Dialogue.StepDue(6, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
        {
            if (SpeackN == 3)
            {
                TalbotLine(Text10);
                SpamStoperSubNumber = true;
            }
        }

        if (Dialogue.StepDue(7, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
        {
            if (SpeackN == 3)
            {
                EndConversation(false);
                CanGoToWerehouse();
                DoorHighlighter.SetActive(true);
            }
        }
    }

    /// <summary>Bound to the order list's button: on to the player's line, latch clear.</summary>
    public void MungoPattySelected()
    {
        subN = 3;
        SpamStoperSubNumber = false;
    }

    public void CanGoToWerehouse() => WarehouseTrigger.SetActive(true);

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;

    private void Advance(bool space) => Dialogue.TryAdvance(space, ref subN, ref SpamStoperSubNumber, ref youCanSkip);

    private void TalbotLine(string text) =>
        Dialogue.ShowLine(this, TalbotText, text, Subtitle, PlayerTextGB, TalbotTextGameobject, playerSpeaks: false, ref IsDone);

    private void PlayerLine(string text) =>
        Dialogue.ShowLine(this, PlayerText, text, Subtitle, PlayerTextGB, TalbotTextGameobject, playerSpeaks: true, ref IsDone);

    // The latch stays clear: the conversation is over, and the next one starts from step 1.
    private void EndConversation(bool playerCanSit)
    {
        Dialogue.EndStepsHidingPanels(Subtitle, PlayerTextGB, TalbotTextGameobject, ref IsDone, ref subN);
        PlayerCanSit = playerCanSit;
        SitDownCollider.SetActive(true);
        Dialogue.FreePlayer();
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsClose && !IsDone;
}
