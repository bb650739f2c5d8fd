using Overtime.Game.doors;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.kitchen;

/// <summary>
/// The bread table: E takes the bottom bun and, once the cooked patty is on it, the top bun that completes the
/// burger. Completing it opens the kitchen door and re-arms the counter. The stove's flags are read at each press.
/// </summary>
public class TablePickUpBread : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    public string Text01 = "";
    public string Text02 = "";
    public SceneObject BreadHighlighter = null!;
    public SceneObject DoorHighlighter = null!;
    public TableColliderLevel3 _TableCollider = null!;
    public SmartDoor _SmartDoor = null!;
    public bool IsInside;
    public SceneObject E = null!;
    public bool IsDone;
    public SceneObject PlayerFirstBread = null!;
    public SceneObject PlayerSecondBread = null!;
    public SceneObject SmallBread = null!;
    public SceneObject BigBread = null!;

    /// <summary>Not read here; the stove's flag is the one that counts.</summary>
    public bool HasBread;

    private bool IsDoneCompleatly;
    public KitchenTableGaz _KitchenTableGaz = null!;
    public SceneObject Subtitle = null!;
    public SceneObject SpaceToSkip = null!;
    public SceneObject PlayerTextGameobject = null!;
    public Label PlayerText = null!;
    private bool youCanSkip;

    /// <summary>True once the burger is complete; the counter reads it.</summary>
    public bool BurgerIsCompleated;

    protected override void OnStart()
    {
        PlayerFirstBread.SetActive(false);
        PlayerSecondBread.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsDone && !IsDoneCompleatly)
        {
            IsInside = true;
            E.SetActive(true);
        }
    }

    // Any collider leaving disarms the zone, re-arms it for the next visit and takes a line off the screen.
    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E);
        IsDone = false;
        Subtitle.SetActive(false);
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
        var stove = _KitchenTableGaz;
        if (stove.PlayerHasBurger && stove.Baked)
        {
            E.SetActive(false);
            BigBread.SetActive(false);
            PlayerSecondBread.SetActive(true);
            BurgerIsCompleated = true;
            Dialogue.FreePlayer();
            IsDoneCompleatly = true;
            _TableCollider.IsDone = false;
            _SmartDoor.DoorIsLocked = false;
            BreadHighlighter.SetActive(false);
            DoorHighlighter.SetActive(true);
        }
        else if (stove.PlayerHasBurger)
        {
            Line(Text02);
        }
        else if (!stove.HasBread)
        {
            PlayerFirstBread.SetActive(true);
            SmallBread.SetActive(false);
            stove.HasBread = true;
            E.SetActive(false);
            IsDone = true;
            BreadHighlighter.SetActive(false);
        }
        else
        {
            Line(Text01);
        }
    }

    private void Line(string text)
    {
        E.SetActive(false);
        SpaceToSkip.SetActive(true);
        Subtitle.SetActive(true);
        PlayerTextGameobject.SetActive(true);
        PlayerText.Text = text;
        Dialogue.FreezePlayer();
        Dialogue.ScheduleSkip(this);
        BreadHighlighter.SetActive(false);
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside && !IsDone;
}
