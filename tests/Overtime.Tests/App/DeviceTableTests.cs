/*
 * Pins the tables that translate Raylib keys and gamepad buttons into game keys, by writing the
 * expected pairs out again by hand. Keyboard input takes two routes, a lookup for presses and a
 * polled table for holds, and the tests require both to agree. The gamepad has one table for play
 * and one for menus, compared as whole sets, so an added, missing or changed binding fails. A
 * deliberate change of binding therefore has to be made here as well.
 */
using Overtime.Desktop.Devices;
using Overtime.Platform.Input;
using Raylib_cs;

namespace Overtime.Tests.App;

/// <summary>Which physical key or button gives which game key: a swap here passes every other test.</summary>
public class DeviceTableTests
{
    /// <summary>
    /// Pairs are device key first, game key second. The names differ for the arrows, where Up
    /// becomes UpArrow, so the mapping cannot be taken from matching names.
    /// </summary>
    public static TheoryData<KeyboardKey, Key> KeysOfPlay => new()
    {
        { KeyboardKey.W, Key.W },
        { KeyboardKey.A, Key.A },
        { KeyboardKey.S, Key.S },
        { KeyboardKey.D, Key.D },
        { KeyboardKey.Up, Key.UpArrow },
        { KeyboardKey.Down, Key.DownArrow },
        { KeyboardKey.Left, Key.LeftArrow },
        { KeyboardKey.Right, Key.RightArrow },
        { KeyboardKey.E, Key.E },
        { KeyboardKey.Space, Key.Space },
        { KeyboardKey.Escape, Key.Escape },
        { KeyboardKey.LeftShift, Key.LeftShift },
        { KeyboardKey.LeftControl, Key.LeftControl },
        { KeyboardKey.LeftAlt, Key.LeftAlt },
        { KeyboardKey.RightAlt, Key.RightAlt },
        { KeyboardKey.T, Key.T },
        { KeyboardKey.Y, Key.Y },
        { KeyboardKey.U, Key.U },
        { KeyboardKey.I, Key.I },
        { KeyboardKey.Q, Key.Q },
        { KeyboardKey.G, Key.G },
        { KeyboardKey.Z, Key.Z },
        { KeyboardKey.O, Key.O },
        { KeyboardKey.P, Key.P },
        { KeyboardKey.F11, Key.F11 },
        { KeyboardKey.F12, Key.F12 },
        { KeyboardKey.Enter, Key.Enter },
    };

    [Theory]
    [MemberData(nameof(KeysOfPlay))]
    public void A_key_of_play_is_pressed_and_held_as_its_own_game_key(KeyboardKey device, Key game)
    {
        // Presses come through the key queue (ToGame), holds through the polled table (All).
        Assert.Equal(game, KeyMap.ToGame(device));
        // The reverse lookup must lead back to the same physical key.
        Assert.Equal(device, KeyMap.ToDevice(game));
        int polled = 0;
        foreach (var (d, g) in KeyMap.All)
        {
            if (d == device)
            {
                Assert.Equal(game, g);
                polled++;
            }
        }
        // Exactly one entry is required: with none, the key would register a press but never a
        // hold, and with two it would be polled twice.
        Assert.Equal(1, polled);
    }

    [Fact]
    public void The_keypad_enter_presses_enter()
    {
        // Two physical keys share one game key here, so the mapping cannot be fully reversed:
        // going back from Enter gives the main key, not the keypad one.
        Assert.Equal(Key.Enter, KeyMap.ToGame(KeyboardKey.KpEnter));
        Assert.Equal(KeyboardKey.Enter, KeyMap.ToDevice(Key.Enter));
    }

    [Fact]
    public void No_two_polled_keys_give_the_same_game_key()
    {
        var seen = new HashSet<Key>();
        foreach (var (device, game) in KeyMap.All)
        {
            // Add returns false for a value already in the set, which marks the second device key
            // for one game key. Together with the Enter row above, this keeps the keypad enter out
            // of the polled table as Enter.
            Assert.True(seen.Add(game), $"{game} comes from two keys, one of them {device}");
        }
    }

    [Fact]
    public void Each_gamepad_button_gives_its_own_key()
    {
        // Whole pairs are compared, so two buttons may share a key, as LeftTrigger1 and LeftThumb
        // both give LeftShift.
        var expected = new HashSet<(GamepadButton, Key)>
        {
            (GamepadButton.RightFaceDown, Key.Space),
            (GamepadButton.RightFaceLeft, Key.E),
            (GamepadButton.RightFaceRight, Key.LeftControl),
            (GamepadButton.LeftTrigger1, Key.LeftShift),
            (GamepadButton.LeftThumb, Key.LeftShift),
            (GamepadButton.MiddleRight, Key.Escape),
            // The keypad's dials on the D-pad.
            (GamepadButton.LeftFaceLeft, Key.T),
            (GamepadButton.LeftFaceUp, Key.Y),
            (GamepadButton.LeftFaceRight, Key.U),
            (GamepadButton.LeftFaceDown, Key.I),
        };
        // Collected in a list first because a set would hide a pair entered twice. The count check
        // catches duplicates, and the set check then compares content without regard to order.
        var actual = new List<(GamepadButton, Key)>();
        foreach (var pair in Gamepad.ButtonKeys)
        {
            actual.Add(pair);
        }
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected, actual.ToHashSet());
    }

    [Fact]
    public void On_a_menu_the_pad_moves_presses_and_backs_out()
    {
        // The same button can mean something else on a menu: RightFaceDown is Space in play but
        // Enter here, and the D-pad gives arrows instead of T, Y, U and I. Both RightFaceRight and
        // MiddleRight back out with Escape.
        var expected = new HashSet<(GamepadButton, Key)>
        {
            (GamepadButton.LeftFaceUp, Key.UpArrow),
            (GamepadButton.LeftFaceDown, Key.DownArrow),
            (GamepadButton.LeftFaceLeft, Key.LeftArrow),
            (GamepadButton.LeftFaceRight, Key.RightArrow),
            (GamepadButton.RightFaceDown, Key.Enter),
            (GamepadButton.RightFaceRight, Key.Escape),
            (GamepadButton.MiddleRight, Key.Escape),
            (GamepadButton.RightFaceUp, Key.Space),
            (GamepadButton.RightTrigger1, Key.Tab),
        };
        var actual = new List<(GamepadButton, Key)>();
        foreach (var pair in Gamepad.MenuButtonKeys)
        {
            actual.Add(pair);
        }
        // As with the play table, the count must match too, since turning the list into a set
        // removes repeats.
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected, actual.ToHashSet());
    }
}
