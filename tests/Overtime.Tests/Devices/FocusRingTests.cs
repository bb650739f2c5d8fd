/*
 * Drives the real menu and game scenes with key presses alone and follows which object has the
 * focus. A test starts a scene through Playthrough, presses keys, steps some frames and then reads
 * the ring's current target by name. The tests of the settings share SettingsView, which walks
 * there from the main menu first. The last test covers the opposite case, in which the ring must
 * stay out of the way during play.
 */
using Overtime.Platform.Input;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Devices;

/// <summary>The menus without a mouse: arrows, Tab, Return and Escape move and press a focus ring.</summary>
public class FocusRingTests
{
    private static string? Focused(GameHarness game) => game.Scene.Ui.Focus.Current?.Name;

    /// <summary>
    /// Tells which view is showing: its controls are in the list of focus targets only while the
    /// ring can reach them.
    /// </summary>
    private static bool IsTarget(GameHarness game, string name)
    {
        foreach (var t in game.Scene.Ui.Focus.Targets)
        {
            if (t.Target.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    private static GameHarness SettingsView()
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.StepSeconds(1f);
        // The first press only brings up the ring on Start; the second moves it to Settings.
        game.Press(Key.DownArrow).Step(2).Press(Key.DownArrow).Step(2);
        Assert.Equal("Settings", Focused(game));
        // Waits for both signs of the change, since the settings may be reachable before the
        // menu's own signs have left the list.
        game.Press(Key.Enter).StepUntil(() => IsTarget(game, "Sensitivity") && !IsTarget(game, "Start"), 10f, "the settings view");
        return game;
    }

    [Fact]
    public void The_arrows_move_over_the_menu_signs_and_return_starts_the_night()
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        game.StepSeconds(1f);
        Assert.Null(Focused(game));
        Assert.False(game.Scene.Ui.Focus.Shown);

        // The first key only shows the ring, on the first sign.
        game.Press(Key.DownArrow).Step(2);
        Assert.Equal("Start", Focused(game));
        game.Press(Key.DownArrow).Step(2).Press(Key.DownArrow).Step(2);
        Assert.Equal("Exit", Focused(game));
        // Exit is the last sign: one more press down stays there and does not wrap round to Start.
        game.Press(Key.DownArrow).Step(2);
        Assert.Equal("Exit", Focused(game));
        game.Press(Key.UpArrow).Step(2).Press(Key.UpArrow).Step(2);
        Assert.Equal("Start", Focused(game));

        game.Press(Key.Enter).StepUntil(() => game.Scene.Name == "StartStoryB", 25f, "the intro");
    }

    [Fact]
    public void Tab_walks_the_settings_in_reading_order_and_return_flips_a_toggle()
    {
        var game = SettingsView();
        game.Press(Key.Tab).Step(2);
        Assert.Equal("Sensitivity", Focused(game));
        // From Sensitivity, the first Tab goes to Volume and the second to the toggle, which is
        // why one step back at the end lands on Volume.
        game.Press(Key.Tab).Step(2).Press(Key.Tab).Step(2);
        var toggle = game.Scene.Ui.Focus.Current!.GetComponent<Toggle>();
        Assert.NotNull(toggle);
        bool before = toggle.IsOn;
        game.Press(Key.Enter).Step(2);
        Assert.Equal(!before, toggle.IsOn);

        // Shift+Tab goes back.
        game.Down(Key.LeftShift).Step(1).Press(Key.Tab).Step(2).Up(Key.LeftShift).Step(1);
        Assert.Equal("Volume", Focused(game));
    }

    [Fact]
    public void Left_and_right_move_a_slider_in_focus_and_escape_backs_out_of_the_settings()
    {
        var game = SettingsView();
        game.Press(Key.Tab).Step(2);
        var slider = game.Scene.Ui.Focus.Current!.GetComponent<Slider>()!;
        float before = slider.NormalizedValue;
        // A slider near its top end may have no room to the right, so the key is picked to make
        // sure that the value can change.
        game.Press(before > 0.9f ? Key.LeftArrow : Key.RightArrow).Step(2);
        Assert.NotEqual(before, slider.NormalizedValue, 3);
        // Left and right went to the slider, so the ring has not moved.
        Assert.Equal("Sensitivity", Focused(game));

        game.Press(Key.Escape).StepUntil(() => IsTarget(game, "Start"), 10f, "the menu's signs again");
    }

    [Fact]
    public void An_open_list_is_walked_with_up_and_down_chosen_with_return_and_closed_with_escape()
    {
        var game = SettingsView();
        // Stops after 7 presses, so a list that cannot be reached fails the test instead of
        // looping for ever.
        for (int i = 0; i < 7 && Focused(game) != "Quality"; i++)
        {
            game.Press(Key.Tab).Step(2);
        }
        var list = game.Scene.Ui.Focus.Current!.GetComponent<Dropdown>()!;
        int before = list.Value;
        game.Press(Key.Enter).Step(2);
        Assert.True(list.IsOpen);
        game.Press(Key.Escape).Step(2);
        Assert.False(list.IsOpen);
        // Escape closed only the list; the settings behind it are still open.
        Assert.True(IsTarget(game, "Sensitivity"));

        // Picks a neighbour that exists: from 0 it goes down to 1, from 2 it goes up to 1.
        game.Press(Key.Enter).Step(2).Press(before == 0 ? Key.DownArrow : Key.UpArrow).Step(2).Press(Key.Enter).Step(2);
        Assert.False(list.IsOpen);
        Assert.Equal(before == 0 ? 1 : before - 1, list.Value);
    }

    [Fact]
    public void While_the_view_holds_the_pointer_the_keys_are_the_games()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.StepUntilLog("SpawnPlayer", 15f).StepSeconds(0.5f);
        // The pointer lock is what the test rests on: it must be in force before the keys are
        // pressed.
        Assert.True(game.Engine.Platform.CursorLocked);
        game.Press(Key.DownArrow).Step(2).Press(Key.Tab).Step(2);
        Assert.False(game.Scene.Ui.Focus.Active);
        Assert.Null(Focused(game));
    }
}
