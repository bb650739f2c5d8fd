using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.kitchen;

/// <summary>
/// The counter of the kitchen shift. Speech set 1 sends the player to the kitchen, or, once the burger is complete,
/// to the eating seat. Speech set 2, after he has eaten, is the last talk with Talbot and ends in the scare:
/// a fixed camera, the music slowing down, the owner coming in, his head at the camera, and the restart in the
/// next warehouse.
/// </summary>
public class TableColliderLevel3 : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const int LastStep = 11;

    public string Text01 = "";
    public string Text02 = "";
    public string Text03 = "";
    public string Text04 = "";
    public string Text05 = "";
    public string Text06 = "";
    public string Text07 = "";
    public string Text08 = "";
    public string Text09 = "";
    public string Text10 = "";
    public string Text11 = "";
    public string Text12 = "";
    public string Text13 = "";
    public string Text14 = "";

    public SceneObject SitHighlighter = null!;
    public SceneObject TableHighlighter = null!;
    public SceneObject KitchenDoorHighlighter = null!;
    public SceneObject GazHighlighter = null!;
    public SceneObject PlayerTextGB = null!;
    public SceneObject JumpScareUI = null!;
    public SceneObject MungoHead = null!;
    public SceneObject TableCamGB = null!;
    public SceneObject PlayerGB = null!;
    public SceneObject MrMungo = null!;
    public SceneObject Subtitle = null!;
    public SceneObject E = null!;
    public SceneObject TalbotTextGameobject = null!;
    public SceneObject SitDownCollider = null!;

    public bool IsClose;
    public bool SpamStoper01;
    public bool IsDone;
    public bool TurnOnE;
    public bool DoNothing;

    /// <summary>The eating seat's entry guard.</summary>
    public bool PlayerCanSit;

    public bool SpamStoperPlCanSit;
    public int SpeackN;
    public int subN;
    public Label PlayerText = null!;
    public Label TalbotText = null!;
    public SoundSource BackGroundMusic = null!;
    public Animator CamShake = null!;
    public TablePickUpBread _TablePickUpBread = null!;
    public SmartDoor _SmartDoor = null!;

    // SpamStoper, speacked and spamNumber belong to the counter's field list in the scenes; nothing reads them.
#pragma warning disable CS0169, CS0414, CS0649
    private bool SpamStoper;
    private bool SpamStoperSubNumber;
    private bool speacked;
    private bool youCanSkip;
    private int spamNumber;
#pragma warning restore CS0169, CS0414, CS0649
    private bool GoLowPitch;

    protected override void OnStart()
    {
        GazHighlighter.SetActive(false);
        KitchenDoorHighlighter.SetActive(false);
        TableHighlighter.SetActive(true);
        JumpScareUI.SetActive(false);
        TableCamGB.SetActive(false);
        MungoHead.SetActive(false);
        MrMungo.SetActive(false);
        PlayerCanSit = false;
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
        SitHighlighter.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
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
        // The music slides down once the scare has begun and stops at the first value at or below 0.1.
        if (GoLowPitch && BackGroundMusic.Pitch > 0.1f)
        {
            BackGroundMusic.Pitch += Time.DeltaTime * -0.25f;
        }

        bool space = Input.IsPressed(Key.Space);

        if (Input.IsPressed(Key.E) && IsClose && !IsDone)
        {
            Dialogue.StartSteps(E, ref subN, ref SpamStoperSubNumber);
            TableHighlighter.SetActive(false);
        }

        // Ascending, so a step reached by Space shows its line in the same frame.
        for (int k = 1; k <= LastStep; k++)
        {
            if (Dialogue.StepDue(k, space, ref subN, ref SpamStoperSubNumber, ref youCanSkip))
            {
                if (SpeackN == 1)
                {
                    ErrandStep(k);
                }
                else if (SpeackN == 2)
                {
                    LastTalkStep(k);
                }
            }
        }
    }

    /// <summary>No order list here; kept for the scenes that bind it.</summary>
    public void MungoPattySelected()
    {
        subN = 3;
        SpamStoperSubNumber = false;
    }

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;

    public void StartAnimation()
    {
        MrMungo.SetActive(true);
        CallLater(nameof(JumpScare), 6f);
    }

    public void JumpScare()
    {
        MungoHead.SetActive(true);
        MrMungo.SetActive(false);
        JumpScareUI.SetActive(true);
        CallLater(nameof(RestartGame), 2f);
        CamShake.SetBool("Shake", true);
    }

    private void RestartGame()
    {
        SceneTransition.LoadWithBreak(this, GameScenes.Warehouse2);
        // The gate is process-wide and the scare left it closed.
        Dialogue.FreePlayer();
    }

    // Speech set 1: the burger's state is read as each step runs.
    private void ErrandStep(int k)
    {
        if (!_TablePickUpBread.BurgerIsCompleated)
        {
            switch (k)
            {
                case 1:
                    TalbotLine(Text01);
                    break;
                case 2:
                    TalbotLine(Text02);
                    break;
                case 3:
                    TalbotLine(Text03);
                    KitchenDoorHighlighter.SetActive(true);
                    GazHighlighter.SetActive(true);
                    break;
                case 4:
                    EndA();
                    break;
            }
        }
        else
        {
            switch (k)
            {
                case 1:
                    TalbotLine(Text04);
                    PlayerCanSit = true;
                    SitHighlighter.SetActive(true);
                    break;
                case 2:
                    EndA();
                    break;
            }
        }
    }

    private void LastTalkStep(int k)
    {
        switch (k)
        {
            case 1:
                TalbotLine(Text05);
                PlayerCanSit = true;
                break;
            case 2:
                PlayerLine(Text06);
                PlayerCanSit = true;
                break;
            case 3:
                TalbotLine(Text07);
                break;
            case 4:
                PlayerLine(Text08);
                PlayerCanSit = true;
                break;
            case 5:
                TalbotLine(Text09);
                break;
            case 6:
                PlayerLine(Text10);
                PlayerCanSit = true;
                break;
            case 7:
                TalbotLine(Text11);
                break;
            case 8:
                PlayerLine(Text12);
                PlayerCanSit = true;
                break;
            case 9:
                TalbotLine(Text13);
                break;
            case 10:
                PlayerLine(Text14);
                PlayerCanSit = true;
                break;
            case 11:
                EndB();
                break;
        }
    }

    private void TalbotLine(string text)
    {
        Dialogue.ShowLine(this, TalbotText, text, Subtitle, PlayerTextGB, TalbotTextGameobject, playerSpeaks: false, ref IsDone);
        SpamStoperSubNumber = true;
    }

    private void PlayerLine(string text)
    {
        Dialogue.ShowLine(this, PlayerText, text, Subtitle, PlayerTextGB, TalbotTextGameobject, playerSpeaks: true, ref IsDone);
        SpamStoperSubNumber = true;
    }

    // The errand is given (or the seat pointed out): the player is free and the kitchen door opens.
    private void EndA()
    {
        Dialogue.EndStepsHidingPanels(Subtitle, PlayerTextGB, TalbotTextGameobject, ref IsDone, ref subN);
        SitDownCollider.SetActive(true);
        Dialogue.FreePlayer();
        _SmartDoor.DoorIsLocked = false;
    }

    // The last talk is over: the player stays frozen behind the fixed camera and the scare runs its three calls.
    private void EndB()
    {
        Dialogue.EndStepsHidingPanels(Subtitle, PlayerTextGB, TalbotTextGameobject, ref IsDone, ref subN);
        SitDownCollider.SetActive(false);
        Dialogue.FreezePlayer();
        _SmartDoor.DoorIsLocked = true;
        PlayerGB.SetActive(false);
        TableCamGB.SetActive(true);
        GoLowPitch = true;
        CallLater(nameof(StartAnimation), 2f);
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsClose && !IsDone;
}
