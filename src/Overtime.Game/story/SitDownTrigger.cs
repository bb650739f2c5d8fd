using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;

namespace Overtime.Game.story;

/// <summary>
/// The seat of the first shift. Once the counter has armed it, the player sits down, watches the visitor and the
/// fish through the seated camera, and stands up with Space. Standing up moves the counter's speech set on:
/// holding Space queues one stand-up per frame, and the story relies on the second one to reach speech set 3.
/// </summary>
public class SitDownTrigger : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const float BlinkTime = 0.13f;

    public SceneObject HighlightTable = null!;
    public SceneObject? Highlighter;
    public SceneObject blink = null!;
    public SceneObject TalbotWantsTalk = null!;
    public SceneObject FishTrigger = null!;
    public SceneObject DeadFish = null!;
    public SceneObject NormalFish = null!;
    public SceneObject E = null!;
    public SceneObject PlayerOB = null!;
    public SceneObject SitCam = null!;
    public SceneObject Quenby = null!;
    public SceneObject PressSpaceToStandUpUI = null!;
    public Camera? cam;

#pragma warning disable CS0414 // cleared on every sit-down, never read
    private bool StopS1;
#pragma warning restore CS0414

    /// <summary>When true the visitor is not shown at the first sit-down.</summary>
    public bool PlayerCanSeeQuenby;

    public bool PlayerCanStandUp;
    public bool FishIsDead;
    private bool IsSit;
    private bool isFirsttime = true;
    public bool IsClose;
    public bool SpamStoper01;

    /// <summary>Set when the fish dies; never cleared.</summary>
    public bool IsDone;

    public TableCollider _TableCollider = null!;

    /// <summary>The cook's voice, heard before a later stand-up.</summary>
    public SoundSource? DorritSound;

    // Log lines of the speech set, made once so the seated frames write without allocating.
    private static readonly string[] SpeechSetLines = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    protected override void OnStart()
    {
        HighlightTable.SetActive(false);
        SitCam.SetActive(false);
        IsSit = false;
        DeadFish.SetActive(false);
        PressSpaceToStandUpUI.SetActive(false);
        Quenby.SetActive(false);
        _TableCollider.SpeackN = 1;
        TalbotWantsTalk.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsClose && _TableCollider.PlayerCanSit)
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
            _TableCollider.SpamStoperPlCanSit = false;
        }
    }

    public void OnFrame()
    {
        if (IsClose && Input.IsPressed(Key.E) && !IsSit)
        {
            Log.Write("Sit");
            blink.SetActive(true);
            CallLater(nameof(SitDown), BlinkTime);
            PlayerCanStandUp = false;
            if (Highlighter.IsPresent())
            {
                Highlighter!.SetActive(false);
            }
        }

        if (PlayerCanStandUp && IsDone && IsSit)
        {
            int n = _TableCollider.SpeackN;
            Log.Write(n >= 0 && n < SpeechSetLines.Length ? SpeechSetLines[n] : n.ToString());
            if (Input.IsHeld(Key.Space))
            {
                // Queued again every held frame until the first stand-up has run; every queued call runs.
                blink.SetActive(true);
                CallLater(nameof(StandUp), BlinkTime);
                IsClose = false;
            }
        }
    }

    private void SitDown()
    {
        CallLater(nameof(turnOfBlink), BlinkTime);
        if (isFirsttime)
        {
            SpawnQuenby();
            SitCam.SetActive(true);
            PlayerOB.SetActive(false);
            E.SetActive(false);
            StopS1 = false;
            IsSit = true;
            if (!FishIsDead)
            {
                CallLater(nameof(fishDies), 7f);
            }
        }
        else
        {
            SitCam.SetActive(true);
            PlayerOB.SetActive(false);
            E.SetActive(false);
            StopS1 = false;
            IsSit = true;
            CallLater(nameof(SpeackDorrit), 4f);
        }
    }

    private void StandUp()
    {
        Log.Write("Stand|Up");
        CallLater(nameof(turnOfBlink), BlinkTime);
        switch (_TableCollider.SpeackN)
        {
            case 1:
                isFirsttime = false;
                QuenbyCanGo();
                PlayerOB.SetActive(true);
                SitCam.SetActive(false);
                IsSit = false;
                PressSpaceToStandUpUI.SetActive(false);
                FishTrigger.SetActive(false);
                _TableCollider.IsDone = false;
                _TableCollider.SpeackN = 2;
                _TableCollider.PlayerCanSit = false;
                break;
            case 2:
                PlayerOB.SetActive(true);
                SitCam.SetActive(false);
                IsSit = false;
                PressSpaceToStandUpUI.SetActive(false);
                _TableCollider.IsDone = false;
                _TableCollider.PlayerCanSit = false;
                _TableCollider.SpeackN = 3;
                TalbotWantsTalk.SetActive(false);
                break;
        }
    }

    private void turnOfBlink() => blink.SetActive(false);

    private void fishDies()
    {
        DeadFish.SetActive(true);
        NormalFish.SetActive(false);
        PlayerCanStandUpp();
        IsDone = true;
        FishIsDead = true;
    }

    // A later sit-down has no fish to wait for: the cook calls out and the player may stand again, so he is never
    // left seated for good.
    private void SpeackDorrit()
    {
        if (DorritSound.IsPresent())
        {
            DorritSound!.Play();
        }
        PlayerCanStandUpp();
    }

    private void SpawnQuenby()
    {
        if (!PlayerCanSeeQuenby)
        {
            Quenby.SetActive(true);
        }
    }

    private void QuenbyCanGo() => Quenby.SetActive(false);

    private void PlayerCanStandUpp()
    {
        PressSpaceToStandUpUI.SetActive(true);
        PlayerCanStandUp = true;
        Log.Write("PlayerCanStandUp");
        HighlightTable.SetActive(true);
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsClose;
}
