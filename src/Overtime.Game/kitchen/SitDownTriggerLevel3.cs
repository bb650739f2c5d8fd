using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Ui;

namespace Overtime.Game.kitchen;

/// <summary>
/// The table where the player eats the finished burger. E sits him down at once; holding E for more than 1.5 s
/// eats it (letting go earlier starts over); holding Space then stands him up, exactly once, with one line of his,
/// and moves the counter to its last talk.
/// </summary>
public class SitDownTriggerLevel3 : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const float BiteSeconds = 1.5f;

    public string Text01 = "";
    public SceneObject SitHighlighter = null!;
    public SceneObject TableHighlighter = null!;
    public TableColliderLevel3 _TableCollider = null!;
    public SceneObject BubbleGameobject = null!;
    public SceneObject Subtitle = null!;
    public Label PlayerText = null!;
    public SceneObject PlayerTextGB = null!;
    public SceneObject PlayerBurger = null!;
    public SceneObject BurgerOnHand = null!;
    public SceneObject BurgerEat = null!;
    public SceneObject HoldE = null!;
    public SceneObject E = null!;
    public bool IsClose;
    public bool SpamStoper01;

    /// <summary>Set once the burger is eaten, and again by the stand-up line.</summary>
    public bool IsDone;

    public SceneObject PlayerOB = null!;
    public SceneObject SitCam = null!;
    public Camera? cam;

    // StopS1 and isFirsttime belong to the seat's field list in the scenes; nothing reads them.
#pragma warning disable CS0414
    private bool StopS1;
#pragma warning restore CS0414

    public bool PlayerCanSeeQuenby;
    public bool PlayerCanStandUp;
    public SceneObject PressSpaceToStandUpUI = null!;
    public bool FishIsDead;
    private bool IsSit;
#pragma warning disable CS0414
    private bool isFirsttime = true;
#pragma warning restore CS0414

    // True from the start of a bite until E is let go before the burger is eaten.
    private bool SpamStoper02;

    /// <summary>Seconds E has been held in the current bite.</summary>
    public float EatingTime;

    public bool IsEating;
    public bool Eated;
    private bool youCanSkip;

    protected override void OnStart()
    {
        BurgerEat.SetActive(false);
        SitCam.SetActive(false);
        IsSit = false;
        PressSpaceToStandUpUI.SetActive(false);
        _TableCollider.SpeackN = 1;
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
        // The bite's frame only starts it; its time counts from the next frame.
        if (IsEating)
        {
            EatingTime += Time.DeltaTime;
            if (EatingTime > BiteSeconds)
            {
                Log.Write("Eated");
                Eated = true;
                BurgerEat.SetActive(false);
                BurgerOnHand.SetActive(false);
                PlayerCanStandUpp();
                IsDone = true;
                IsEating = false;
            }
        }

        if (IsSit)
        {
            if (Input.IsHeld(Key.E) && !SpamStoper02)
            {
                IsEating = true;
                BurgerOnHand.SetActive(false);
                BurgerEat.SetActive(true);
                Log.Write("SppamingHold?");
                SpamStoper02 = true;
                HoldE.SetActive(false);
            }
            else if (Input.IsReleased(Key.E) && !Eated)
            {
                // Broken off: the whole count is lost.
                IsEating = false;
                BurgerOnHand.SetActive(true);
                BurgerEat.SetActive(false);
                Log.Write("SppamingUP?");
                SpamStoper02 = false;
                EatingTime = 0f;
                HoldE.SetActive(true);
            }
        }

        if (IsClose && Input.IsPressed(Key.E) && !IsSit && !Eated)
        {
            Log.Write("Sit");
            SitDown();
            PlayerCanStandUp = false;
        }

        if (PlayerCanStandUp && IsDone && IsSit && Input.IsHeld(Key.Space))
        {
            TableHighlighter.SetActive(true);
            PlayerOB.SetActive(true);
            SitCam.SetActive(false);
            IsSit = false;
            PressSpaceToStandUpUI.SetActive(false);
            _TableCollider.IsDone = false;
            _TableCollider.SpeackN = 2;
            _TableCollider.PlayerCanSit = false;
            Subtitle.SetActive(true);
            PlayerTextGB.SetActive(false);
            IsDone = true;
            PlayerText.Text = Text01;
            Subtitle.SetActive(true);
            PlayerTextGB.SetActive(true);
            IsDone = true;
            Log.Write(Dialogue.LineShownLog);
            Dialogue.ScheduleSkip(this);
            Dialogue.FreezePlayer();
            BubbleGameobject.SetActive(false);
        }

        if (Input.IsPressed(Key.Space) && youCanSkip)
        {
            youCanSkip = false;
            Dialogue.FreePlayer();
            Subtitle.SetActive(false);
        }
    }

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;

    private void SitDown()
    {
        SitHighlighter.SetActive(false);
        PlayerBurger.SetActive(false);
        SitCam.SetActive(true);
        PlayerOB.SetActive(false);
        E.SetActive(false);
        StopS1 = false;
        IsSit = true;
        HoldE.SetActive(true);
    }

    private void PlayerCanStandUpp()
    {
        PressSpaceToStandUpUI.SetActive(true);
        PlayerCanStandUp = true;
        Log.Write("PlayerCanStandUp");
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsClose;
}
