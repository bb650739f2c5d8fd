using Overtime.Game.doors;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Game.warehouse;

/// <summary>The old computer: standing at it shows the prompt, E freezes the player and opens its screen.</summary>
public class computerRoomSystem : Component, IFrameHandler
{
    public SceneObject ComputerGameOb = null!;

    public SceneObject PC_UI = null!;

    public SceneObject E = null!;

    /// <summary>Whether the player stands at the computer.</summary>
    public Trigger _Trigger = null!;

    // True while this component has the prompt up.
    private bool spamStoper;

    /// <summary>Set once the screen has been opened; a scene may preset it.</summary>
    public bool isDone;

    protected override void OnStart()
    {
        if (isDone)
        {
            Log.Write("ISWORKING??");
            ComputerGameOb.SetActive(true);
        }
        else
        {
            PC_UI.SetActive(false);
            ComputerGameOb.SetActive(false);
        }
    }

    public void OnFrame()
    {
        bool atComputer = _Trigger.IsInside;

        // The prompt is switched on the change only.
        if (atComputer && !spamStoper && !isDone)
        {
            spamStoper = true;
            E.SetActive(true);
        }
        else if (!atComputer && spamStoper && !isDone)
        {
            spamStoper = false;
            E.SetActive(false);
        }

        if (Input.IsPressed(Key.E) && atComputer && !isDone)
        {
            Interact();
        }
    }

    // The player stays frozen until the video button is pressed; the look is left free.
    private void Interact()
    {
        FirstPersonController.SpeedM = 0f;
        E.SetActive(false);
        Engine.Platform.CursorLocked = false;
        Engine.Platform.CursorVisible = true;
        PC_UI.SetActive(true);
        isDone = true;
    }
}
