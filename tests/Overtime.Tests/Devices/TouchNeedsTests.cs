/*
 * Checks which buttons the touch overlay lays out, where they lie and what a finger on them does.
 * TouchControls is set up through its flags, and Arrange must follow before its buttons are read,
 * because it places them for a given screen size. Fingers then go in through Update, and Apply
 * turns them into keys. The last test asks TouchScreen about real scenes, which is where the
 * answers for such flags can come from.
 */
using System.Numerics;
using Overtime.Desktop.Devices;
using Overtime.Game.frontend;
using Overtime.Platform.Input;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Devices;

/// <summary>The touch overlay offers what the screen needs and only that.</summary>
public class TouchNeedsTests
{
    /// <summary>
    /// Keeps the order of the buttons, so the tests can compare the list as a whole and pick a
    /// button by its index.
    /// </summary>
    private static List<Key> KeysOf(TouchControls touch)
    {
        var keys = new List<Key>();
        foreach (var b in touch.Buttons)
        {
            keys.Add(b.Key);
        }
        return keys;
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(800f, 600f)]
    [InlineData(720f, 1280f)]
    [InlineData(2560f, 1080f)]
    public void At_a_keypad_the_four_dials_join_the_controls_and_touch_none_of_them(float w, float h)
    {
        var touch = new TouchControls { Dials = true, TopInset = 60f };
        touch.Arrange(w, h, closingKeys: false);
        Assert.Equal([Key.E, Key.Space, Key.LeftShift, Key.LeftControl, Key.Escape, Key.T, Key.Y, Key.U, Key.I], KeysOf(touch));
        var buttons = touch.Buttons;
        // Buttons and stick are circles: two of them are clear of each other when their centres
        // lie further apart than the sum of their radii. The inner loop starts at i + 1, so each
        // pair is checked once.
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Assert.True(b.Centre.X - b.Radius >= 0f && b.Centre.Y - b.Radius >= 0f, $"{b.Label} at {b.Centre} r {b.Radius}");
            Assert.InRange(b.Centre.X - b.Radius, 0f, w);
            Assert.InRange(b.Centre.X + b.Radius, 0f, w);
            Assert.InRange(b.Centre.Y - b.Radius, 0f, h);
            Assert.InRange(b.Centre.Y + b.Radius, 0f, h);
            Assert.True(Vector2.Distance(b.Centre, touch.StickCentre) > b.Radius + touch.StickRadius, $"{b.Label} touches the stick");
            for (int j = i + 1; j < buttons.Length; j++)
            {
                Assert.True(Vector2.Distance(b.Centre, buttons[j].Centre) > b.Radius + buttons[j].Radius, $"{b.Label} and {buttons[j].Label} overlap");
            }
        }
        // Below the banner's strip.
        Assert.True(buttons[4].Centre.Y - buttons[4].Radius >= 60f);
    }

    [Fact]
    public void A_dial_button_turns_its_dial()
    {
        var rig = new App.DeviceRig();
        var touch = new TouchControls { Dials = true };
        touch.Arrange(1280f, 720f, closingKeys: false);
        var u = touch.Buttons[7];
        Assert.Equal(Key.U, u.Key);
        touch.Update([new TouchPoint(1, u.Centre)]);
        // The touches are applied inside the rig's frame, so that the key reaches the input which
        // that frame reads.
        rig.Frame((k, input) => touch.Apply(k, input, 1f / 60f));
        Assert.True(rig.Input.IsPressed(Key.U));
    }

    [Fact]
    public void Where_nothing_walks_there_is_no_stick_and_a_tap_there_is_a_click()
    {
        var touch = new TouchControls { Walking = false, Acting = false, LookEnabled = true };
        touch.Arrange(1280f, 720f, closingKeys: false);
        Assert.False(touch.StickShown);
        Assert.Equal([Key.Space, Key.Escape], KeysOf(touch));
        // The stick keeps a centre even when it is not shown. A finger there must be passed on as
        // a click, not captured by a stick that nobody can see.
        touch.Update([new TouchPoint(1, touch.StickCentre)]);
        Assert.True(touch.HasPassThrough);
        Assert.False(touch.HasCapture);
        // A second finger away from the stick is not captured either, although looking is enabled.
        touch.Update([new TouchPoint(1, touch.StickCentre), new TouchPoint(2, new Vector2(1000f, 300f))]);
        Assert.False(touch.HasCapture);
    }

    [Fact]
    public void The_game_says_where_the_player_walks_and_when_a_keypad_is_in_reach()
    {
        var menu = Playthrough.Start("MainMenu", steering: false);
        menu.StepSeconds(0.5f);
        Assert.False(TouchScreen.PlayerWalks(menu.Scene));
        Assert.False(TouchScreen.HasPlayer(menu.Scene));
        Assert.False(TouchScreen.KeypadInReach(menu.Scene));

        var game = Playthrough.Start("Warehouse3", steering: true);
        game.StepSeconds(0.5f);
        Assert.True(TouchScreen.PlayerWalks(game.Scene));
        // The player starts out of reach, so the true answer after the walk comes from the
        // distance and not just from the scene having a keypad.
        Assert.False(TouchScreen.KeypadInReach(game.Scene));
        game.Run("walkto Zones/OgmundKeypad 0.4 30\nwait 0.3", 60f);
        Assert.True(TouchScreen.KeypadInReach(game.Scene));
    }
}
