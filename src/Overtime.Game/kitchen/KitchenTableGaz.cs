using Overtime.Game.doors;
using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.kitchen;

/// <summary>
/// The stove: E puts the raw patty on it (cooked 15 s later, the kitchen door locked meanwhile) and, once it is
/// cooked and the player holds a bun, takes it back. Wherever the next step is not yet possible, E shows one of the
/// player's lines, closed with Space once the skip gate is open.
/// </summary>
public class KitchenTableGaz : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const float CookSeconds = 15f;

    public string Text01 = "";
    public string Text02 = "";
    public string Text03 = "";
    public SceneObject GazHighlighter = null!;
    public SceneObject BreadHighlighter = null!;
    public SmartDoor _SmartDoor = null!;
    public SoundSource bingsound = null!;
    public SceneObject Subtitle = null!;
    public SceneObject PlayerTextGameobject = null!;
    public Label PlayerText = null!;
    public bool IsInside;
    public SceneObject E = null!;
    public bool IsDone;
    public SceneObject PlayerPatty = null!;
    public SceneObject NewPlayerPatty = null!;
    public SceneObject OtherPatty = null!;
    private bool BurgerIsReady;

    /// <summary>True while the player holds a patty: the raw one at first, the cooked one at the end.</summary>
    public bool PlayerHasBurger;

    /// <summary>True once the player has taken the cooked patty.</summary>
    public bool Baked;

    public bool IsDoneCompleatly;

    /// <summary>True once the player has the bottom bun; set by the bread table.</summary>
    public bool HasBread;

    private bool youCanSkip;

    protected override void OnStart()
    {
        BreadHighlighter.SetActive(false);
        OtherPatty.SetActive(false);
        PlayerHasBurger = true;
        NewPlayerPatty.SetActive(false);
        PlayerPatty.SetActive(true);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsDone && !IsDoneCompleatly)
        {
            IsInside = true;
            E.SetActive(true);
        }
    }

    // Any collider leaving disarms the zone and re-arms it for the next visit.
    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E);
        IsDone = false;
    }

    public void OnFrame()
    {
        if (Input.IsPressed(Key.E) && IsInside)
        {
            Interacted();
        }
        if (Input.IsPressed(Key.Space) && youCanSkip)
        {
            Dialogue.CloseGatedLine(Subtitle, E, ref IsDone, ref youCanSkip, ref IsInside);
        }
    }

    public void YouCanSkip() => youCanSkip = true;

    public void YouCanNotSkip() => youCanSkip = false;

    private void Interacted()
    {
        GazHighlighter.SetActive(false);
        if (PlayerHasBurger && Baked)
        {
            return;
        }
        if (PlayerHasBurger)
        {
            // The raw patty goes on the stove; the player stays free and the prompt stays up.
            _SmartDoor.DoorIsLocked = true;
            Log.Write("INTRACTED");
            IsDone = true;
            OtherPatty.SetActive(true);
            PlayerPatty.SetActive(false);
            PlayerHasBurger = false;
            CallLater(nameof(BurgerReady), CookSeconds);
            BreadHighlighter.SetActive(true);
        }
        else if (BurgerIsReady && HasBread)
        {
            GazHighlighter.SetActive(false);
            BreadHighlighter.SetActive(true);
            IsDone = true;
            OtherPatty.SetActive(false);
            NewPlayerPatty.SetActive(true);
            PlayerHasBurger = true;
            Baked = true;
            IsDoneCompleatly = true;
            Subtitle.SetActive(false);
            Dialogue.FreePlayer();
        }
        else if (BurgerIsReady)
        {
            BreadHighlighter.SetActive(true);
            Line(Text01);
            BreadHighlighter.SetActive(true);
        }
        else if (HasBread)
        {
            Line(Text02);
        }
        else
        {
            Line(Text03);
            BreadHighlighter.SetActive(true);
        }
    }

    // Runs whatever the player is doing then: a line on screen is hidden and the player freed.
    private void BurgerReady()
    {
        Log.Write("burgerIsReady");
        bingsound.Play();
        BurgerIsReady = true;
        Subtitle.SetActive(false);
        Dialogue.FreePlayer();
        Subtitle.SetActive(false);
        GazHighlighter.SetActive(true);
    }

    private void Line(string text)
    {
        Subtitle.SetActive(true);
        PlayerTextGameobject.SetActive(true);
        PlayerText.Text = text;
        E.SetActive(false);
        Dialogue.FreezePlayer();
        Dialogue.ScheduleSkip(this);
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside && !IsDone;
}
