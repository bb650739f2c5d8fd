/*
 * Works the settings board in the two scenes that hold it and follows a change from the control to
 * the live options and the stored settings. Paused and MenuSettings bring a game to the open
 * board; Press then fires a button by its path and steps a frame, and the test reads the result. A
 * page must be opened by its tab before its buttons are pressed, because Press fails on an object
 * that is not shown. The quit tests end at the platform's QuitRequested flag.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Options;

/// <summary>The settings pages, the reset and the quit question on the scene files as they ship.</summary>
[Collection("Gates")]
public class OptionsScreenTests
{
    private const string PausePanel = "PauseMenu/Menu/Settings";
    private const string MenuPanel = "SettingSC/Screen/Settings";

    private static GameHarness Paused()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.StepSeconds(0.5f);
        game.Press(Key.Escape).PlayInput();
        game.Step();
        Assert.True(game.Scene.Find("PauseMenu/Menu")!.ActiveInHierarchy);
        return game;
    }

    private static GameHarness MenuSettings()
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.Step(2);
        game.Click("MainMenuSC/Signs/Settings").PlayInput();
        game.Step();
        return game;
    }

    /// <summary>
    /// Fires the button directly, without the pointer, so the check on ActiveInHierarchy is what
    /// keeps a test from pressing something a player could not see. The frame at the end lets the
    /// scene react before the caller looks.
    /// </summary>
    private static void Press(GameHarness game, string path)
    {
        var obj = game.Scene.Find(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
        Assert.True(obj.ActiveInHierarchy, path + " is not shown");
        obj.GetComponent<UiButton>()!.Press();
        game.Step();
    }

    private static OptionsBoard Board(GameHarness game, string panel) => game.Scene.Find(panel)!.GetComponent<OptionsBoard>()!;

    [Theory]
    [InlineData(PausePanel)]
    [InlineData(MenuPanel)]
    public void Each_tab_shows_its_own_page_and_general_shows_the_original_controls(string panel)
    {
        var game = panel == PausePanel ? Paused() : MenuSettings();
        // The General page's controls stand straight under the panel, not under a page object of
        // their own as FieldOfView and HeadBob do, so this one must be hidden when another tab
        // opens.
        var general = game.Scene.Find(panel + "/Sensitivity")!;
        Assert.True(general.ActiveInHierarchy);
        Press(game, panel + "/TabDisplay");
        Assert.False(general.ActiveInHierarchy);
        Assert.True(game.Scene.Find(panel + "/Display/FieldOfView")!.ActiveInHierarchy);
        Assert.False(game.Scene.Find(panel + "/Comfort")!.ActiveInHierarchy);
        Press(game, panel + "/TabComfort");
        Assert.True(game.Scene.Find(panel + "/Comfort/HeadBob")!.ActiveInHierarchy);
        Press(game, panel + "/TabGeneral");
        Assert.True(general.ActiveInHierarchy);
        Assert.Equal(0, Board(game, panel).ShownPage);
    }

    [Fact]
    public void A_change_on_a_page_is_applied_and_written_under_its_own_key_at_once()
    {
        var game = Paused();
        Press(game, PausePanel + "/TabDisplay");
        // Setting Value has to carry the change through to the option, the store and the camera at
        // once: no frame is stepped before the checks.
        game.Scene.Find(PausePanel + "/Display/FieldOfView/Slider")!.GetComponent<Slider>()!.Value = 95f;
        Assert.Equal(95f, game.Engine.Options.FieldOfView);
        Assert.Equal(95f, game.Settings.GetFloat("FieldOfView"));
        Assert.Equal(95f, game.Scene.Find("Player/Holder/Camera")!.GetComponent<Overtime.Platform.Rendering.Camera>()!.ViewAngle);

        // From the starting choice Borderless is one step forward and Full screen one step back,
        // so it takes two steps back to get from one to the other.
        Press(game, PausePanel + "/Display/WindowMode/Next");
        Assert.Equal("Borderless", game.Settings.GetString("WindowMode"));
        Press(game, PausePanel + "/Display/WindowMode/Previous");
        Press(game, PausePanel + "/Display/WindowMode/Previous");
        Assert.Equal("Full screen", game.Settings.GetString("WindowMode"));

        Press(game, PausePanel + "/TabComfort");
        game.Scene.Find(PausePanel + "/Comfort/HeadBob/Box")!.GetComponent<Toggle>()!.IsOn = false;
        Assert.Equal("False", game.Settings.GetString("HeadBob"));
        Assert.False(game.Engine.Options.IsOn(Option.HeadBob));
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_shown_in_conflict_and_stored()
    {
        var game = Paused();
        Press(game, PausePanel + "/TabKeys");
        var board = Board(game, PausePanel);
        Press(game, PausePanel + "/Keys/Interact/Key");
        var caption = game.Scene.Find(PausePanel + "/Keys/Interact/Key/Text")!.GetComponent<Label>()!;
        Assert.Equal(OptionsBoard.WaitingForKey, caption.Text);

        game.Engine.Input.AddSource(new RawKey(Key.Space));
        game.Step(2);
        // -1 means that no row is waiting for a key.
        Assert.Equal(-1, board.Capturing);
        int interact = InputBindings.ActionNamed("Interact");
        // Space already belongs to Jump. The new binding is kept and stored all the same; the
        // clash is shown by the caption's colour and by the mark on Jump's row.
        Assert.Equal(Key.Space, game.Engine.Options.Bindings.KeyOf(interact));
        Assert.Equal("Space", game.Settings.GetString("Key.Interact"));
        Assert.Equal("Space", caption.Text);
        Assert.Equal(UiBuilder.WarnColor, caption.Color);
        Assert.Equal("!", game.Scene.Find(PausePanel + "/Keys/Jump/Key/Conflict")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Stands in for a keyboard. It reports its key on the first poll and then stays silent, since
    /// the source remains added and would otherwise report the key again on later polls.
    /// </summary>
    private sealed class RawKey(Key key) : IInputSource
    {
        private bool _done;

        public void Poll(InputState input)
        {
            if (!_done)
            {
                input.ReportRawKey(key);
                _done = true;
            }
        }
    }

    [Fact]
    public void Defaults_asks_and_then_puts_back_the_options_the_bindings_and_the_original_settings()
    {
        var game = Paused();
        // The same object is read after the reset, so the reset must change it in place and not
        // replace it.
        var o = game.Engine.Options;
        o.Change(Option.FieldOfView, 100f, game.Settings);
        o.Bindings.BindKey(InputBindings.ActionNamed("Interact"), Key.F);
        game.Scene.Find(PausePanel + "/Volume")!.GetComponent<Slider>()!.Value = 20f;
        game.Scene.Find(PausePanel + "/ShowFps/Box")!.GetComponent<Toggle>()!.IsOn = true;

        Press(game, PausePanel + "/TabDefaults");
        var board = Board(game, PausePanel);
        Assert.True(board.Confirm.IsShown);
        Press(game, PausePanel + "/Question/Box/No");
        Assert.Equal(100f, o.FieldOfView);

        Press(game, PausePanel + "/TabDefaults");
        Press(game, PausePanel + "/Question/Box/Yes");
        Assert.False(board.Confirm.IsShown);
        Assert.Equal(OptionTable.DefaultFieldOfView, o.FieldOfView);
        Assert.Equal(65f, game.Settings.GetFloat("FieldOfView"));
        Assert.Equal(Key.E, o.Bindings.KeyOf(InputBindings.ActionNamed("Interact")));
        // The volume, the sensitivity and the counter are not in the option table, so the reset
        // has to put them back as well: the volume goes from 20 to 100 and the counter from on to
        // off.
        Assert.Equal(100f, game.Settings.GetFloat(SettingsManager.SettingAudioVolume));
        Assert.Equal(FirstStart.FreshSensitivityPercent, game.Settings.GetFloat(SettingsManager.SettingMouseSensitivity));
        Assert.Equal("False", game.Settings.GetString(SettingsManager.SettingShowFps));
    }

    [Fact]
    public void The_pause_menus_quit_asks_and_only_the_answer_quit_ends_the_game()
    {
        var game = Paused();
        // Quit is pressed twice in one game, to show that No puts the question away without ending
        // the game and without blocking a second try.
        Press(game, "PauseMenu/Menu/Quit");
        Assert.False(game.Engine.Platform.QuitRequested);
        var question = game.Scene.Find("PauseMenu/Menu/QuitQuestion")!;
        Assert.True(question.ActiveInHierarchy);
        Assert.Equal(QuitConfirm.Question, question.Find("Box/Question")!.GetComponent<Label>()!.Text);
        Press(game, "PauseMenu/Menu/QuitQuestion/Box/No");
        Assert.False(question.ActiveSelf);
        Assert.False(game.Engine.Platform.QuitRequested);

        Press(game, "PauseMenu/Menu/Quit");
        Press(game, "PauseMenu/Menu/QuitQuestion/Box/Yes");
        Assert.True(game.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void The_settings_boards_quit_sign_asks_first()
    {
        var game = MenuSettings();
        // This sign is clicked through the input, as a player would; the question it opens lies
        // under the screen object, not under the sign.
        game.Click("SettingSC/Quit").PlayInput();
        game.Step();
        Assert.False(game.Engine.Platform.QuitRequested);
        Press(game, "SettingSC/Screen/QuitQuestion/Box/Yes");
        Assert.True(game.Engine.Platform.QuitRequested);
    }
}
