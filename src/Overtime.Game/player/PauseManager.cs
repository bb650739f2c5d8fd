using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;

namespace Overtime.Game.player;

/// <summary>Escape opens and closes the pause menu: game time stops, the cursor is freed and all sound pauses.</summary>
public class PauseManager : Component, IFrameHandler
{
    public SceneObject PauseMenuUI = null!;

    public bool IsPaused;

    public bool CanPause;

    private bool wasFocused = true;

    protected override void OnStart()
    {
        PauseMenuUI.SetActive(false);
        CanPause = true;
    }

    public void OnFrame()
    {
        bool focused = Engine.Platform.WindowFocused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (lostFocus && !IsPaused && CanPause && Engine.Options.IsOn(Option.PauseOnFocusLoss))
        {
            // The player looked away (another window took the focus): the game waits for them.
            IsPaused = true;
            Pause();
            return;
        }
        if (!Input.IsPressed(Key.Escape) || !CanPause)
        {
            return;
        }
        bool wasPaused = IsPaused;
        IsPaused = !IsPaused;
        if (wasPaused)
        {
            ResumeGame();
            return;
        }
        Pause();
    }

    private void Pause()
    {
        Time.TimeScale = 0f;
        PauseMenuUI.SetActive(true);
        Engine.Platform.CursorLocked = false;
        Engine.Platform.CursorVisible = true;
        Engine.Platform.AudioPaused = true;
    }

    /// <summary>Closes the menu and runs the game again (the menu's resume button and the second Escape).</summary>
    public void ResumeGame()
    {
        IsPaused = false;
        Time.TimeScale = 1f;
        PauseMenuUI.SetActive(false);
        Engine.Platform.CursorLocked = true;
        Engine.Platform.CursorVisible = false;
        Engine.Platform.AudioPaused = false;
    }
}
