/*
 * Lets the player leave the warehouse through a trigger zone, provided the patty has been picked
 * up. Entering the zone arms it and shows the prompt, and OnFrame then polls the keys. E with the
 * patty starts a fade and queues ExitingWarehouse, which loads level3; E without it shows the
 * refusal line, which Space closes. Both outcomes set isDone, and leaving the zone resets it.
 */
using Overtime.Game.frontend;
using Overtime.Game.kitchen;
using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>The way back up from the patty warehouse: without the patty the player refuses to leave.</summary>
public class ExitWarehouse : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    /// <summary>
    /// Delay between showing the fade screen and starting the scene load.
    /// </summary>
    private const float FadeSeconds = 1f;

    /// <summary>The player's refusal line.</summary>
    public string Text01 = "";

    public PattyPickUp _PattyPickUp = null!;

    public SceneObject E_UI = null!;

    public bool IsInside;

    public SceneObject FadeInScreen = null!;

    public SoundSource DoorSound = null!;

    public SceneObject Subtitle = null!;

    public SceneObject PlayerGB = null!;

    public Label PlayerText = null!;

    /// <summary>
    /// Blocks E after either outcome, so holding the zone cannot queue a second load or repeat the
    /// refusal.
    /// </summary>
    private bool isDone;

    protected override void OnStart()
    {
        FadeInScreen.SetActive(false);
        DoorSound.Play();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && !IsInside)
        {
            IsInside = true;
            E_UI.SetActive(true);
        }
    }

    // Any collider leaving re-arms the exit.
    public void OnTriggerLeave(Collider other)
    {
        IsInside = false;
        SharedPrompt.Hide(this, E_UI);
        Subtitle.SetActive(false);
        isDone = false;
    }

    public void OnFrame()
    {
        if (IsInside && Input.IsPressed(Key.Space))
        {
            Dialogue.CloseLine(Subtitle);
        }

        if (Input.IsPressed(Key.E) && IsInside && !isDone)
        {
            // Read at the moment of the press: a refused player has to leave the zone and come
            // back before E checks again.
            if (_PattyPickUp.HasPatty)
            {
                Log.Write("Spaming?");
                FadeInScreen.SetActive(true);
                Dialogue.FreezePlayer();
                CallLater(nameof(ExitingWarehouse), FadeSeconds);
                DoorSound.Play();
                E_UI.SetActive(false);
                isDone = true;
            }
            else
            {
                E_UI.SetActive(false);
                Subtitle.SetActive(true);
                PlayerGB.SetActive(true);
                PlayerText.Text = Text01;
                isDone = true;
                Dialogue.FreezePlayer();
            }
        }
    }

    /// <summary>
    /// Run by name through CallLater, and pairs its FreePlayer with the FreezePlayer made when the
    /// fade began.
    /// </summary>
    private void ExitingWarehouse()
    {
        SceneTransition.LoadWithBreak(this, GameScenes.level3);
        Dialogue.FreePlayer();
    }

    SceneObject? IPromptZone.Prompt => E_UI;

    bool IPromptZone.PromptWanted => IsInside;
}
