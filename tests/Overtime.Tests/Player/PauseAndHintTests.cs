/*
 * Checks the pause menu and the sprint hint together in one small scene built by Make. Pausing
 * stops scaled time, frees the cursor, silences audio and shows the menu, and AssertRunning states
 * the opposite condition in full. The hint appears at scene start only if the static DiedOnce flag
 * is set, and its removal runs on the same scaled time that a pause stops. A test that wants the
 * hint must therefore set the flag before calling Make.
 */
using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Tests.Player;

[Collection("Gates")]
public class PauseAndHintTests
{
    /// <summary>
    /// DiedOnce is static and survives from one world to the next, so the test that expects no hint
    /// relies on this reset.
    /// </summary>
    public PauseAndHintTests() => PlayerWorld.ResetGates();

    private sealed class Rig
    {
        public PlayerWorld World = null!;
        public PauseManager Pause = null!;
        public SceneObject Menu = null!;
        public SceneObject Hint = null!;
    }

    private static Rig Make()
    {
        var rig = new Rig();
        rig.World = PlayerWorld.Create(s =>
        {
            rig.Menu = PlayerWorld.Object(s, "PauseMenu", Vector3.Zero);
            rig.Pause = new PauseManager { PauseMenuUI = rig.Menu };
            PlayerWorld.Object(s, "Pause", Vector3.Zero).AddComponent(rig.Pause);
            rig.Hint = PlayerWorld.Object(s, "SprintHint", Vector3.Zero);
            PlayerWorld.Object(s, "Help", Vector3.Zero).AddComponent(new HelpPlayerToSprint { HelpUI = rig.Hint });
        });
        // The menu and the hint are put into their starting state by the components themselves,
        // which takes a frame.
        rig.World.Step();
        return rig;
    }

    private static void AssertRunning(Rig rig)
    {
        // All the effects of a pause are checked together, so a resume that restores only some of
        // them fails.
        var p = rig.World.Engine.Platform;
        Assert.False(rig.Pause.IsPaused);
        Assert.Equal(1f, rig.World.Engine.Time.TimeScale);
        Assert.False(rig.Menu.ActiveSelf);
        Assert.True(p.CursorLocked);
        Assert.False(p.CursorVisible);
        Assert.False(p.AudioPaused);
    }

    [Fact]
    public void At_start_the_menu_is_hidden_and_pausing_is_allowed()
    {
        var rig = Make();

        Assert.False(rig.Menu.ActiveSelf);
        Assert.True(rig.Pause.CanPause);
        Assert.False(rig.Pause.IsPaused);
    }

    [Fact]
    public void Escape_pauses_and_a_second_Escape_resumes()
    {
        var rig = Make();
        rig.World.Press(Key.Escape);

        var p = rig.World.Engine.Platform;
        Assert.True(rig.Pause.IsPaused);
        Assert.Equal(0f, rig.World.Engine.Time.TimeScale);
        Assert.True(rig.Menu.ActiveSelf);
        Assert.False(p.CursorLocked);
        Assert.True(p.CursorVisible);
        Assert.True(p.AudioPaused);

        // Still paused after idle frames: one press must toggle once and not again while time
        // stands still.
        rig.World.Step(5);
        Assert.True(rig.Pause.IsPaused);

        // Input has to be read even at time scale 0, or the game could not be resumed from the
        // keyboard.
        rig.World.Press(Key.Escape);
        AssertRunning(rig);
    }

    [Fact]
    public void Resume_while_not_paused_still_restores_time_cursor_and_sound()
    {
        var rig = Make();
        // Everything is disturbed by hand while IsPaused is still false, so a resume that returned
        // early when not paused would leave these values in place.
        rig.World.Engine.Time.TimeScale = 0.25f;
        rig.World.Engine.Platform.CursorLocked = false;
        rig.World.Engine.Platform.CursorVisible = true;
        rig.World.Engine.Platform.AudioPaused = true;

        rig.Pause.ResumeGame();

        AssertRunning(rig);
    }

    [Fact]
    public void The_resume_button_closes_the_menu_and_the_next_Escape_pauses_again()
    {
        var rig = Make();
        rig.World.Press(Key.Escape);
        rig.Pause.ResumeGame();
        AssertRunning(rig);

        // Had the button left IsPaused set, this press would resume instead of pausing.
        rig.World.Press(Key.Escape);
        Assert.True(rig.Pause.IsPaused);
    }

    [Fact]
    public void Escape_is_ignored_while_pausing_is_not_allowed()
    {
        var rig = Make();
        rig.Pause.CanPause = false;
        rig.World.Press(Key.Escape);

        Assert.False(rig.Pause.IsPaused);
        Assert.Equal(1f, rig.World.Engine.Time.TimeScale);
    }

    [Fact]
    public void Before_the_first_capture_the_hint_never_shows()
    {
        var rig = Make();
        Assert.False(rig.Hint.ActiveSelf);
        // Longer than the three seconds of display, so a removal timer started for a hidden hint
        // would have destroyed it by now.
        rig.World.Seconds(5f);

        Assert.False(rig.Hint.IsDestroyed);
        Assert.False(rig.Hint.ActiveSelf);
    }

    [Fact]
    public void After_a_capture_the_hint_shows_for_three_seconds_at_each_scene_start()
    {
        HelpPlayerToSprint.DiedOnce = true;
        var rig = Make();
        Assert.True(rig.Hint.ActiveSelf);
        rig.World.Seconds(2.9f);
        Assert.False(rig.Hint.IsDestroyed);
        // Brings the total to about 3.05 seconds; together with the check at 2.9 this brackets the
        // removal.
        rig.World.Seconds(0.15f);
        Assert.True(rig.Hint.IsDestroyed);

        // A second world in the same test: the hint must come back, so showing it must not clear
        // the flag.
        var again = Make();
        Assert.True(again.Hint.ActiveSelf);
        Assert.True(HelpPlayerToSprint.DiedOnce);
    }

    [Fact]
    public void A_paused_game_holds_the_hint_on_screen()
    {
        HelpPlayerToSprint.DiedOnce = true;
        var rig = Make();
        rig.World.Press(Key.Escape);
        // More than the hint's whole display time, but none of it counts while scaled time is
        // stopped.
        rig.World.Seconds(5f);
        Assert.False(rig.Hint.IsDestroyed);

        rig.World.Press(Key.Escape);
        // Almost all of the three seconds were left at the pause, so this wait finishes them.
        rig.World.Seconds(3.1f);
        Assert.True(rig.Hint.IsDestroyed);
    }
}
