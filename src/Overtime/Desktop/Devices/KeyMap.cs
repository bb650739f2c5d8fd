/*
 * Translates between raylib key codes and engine keys from one list of pairs, built during static
 * initialisation and not changed afterwards. Going from device to game uses a dictionary filled
 * from that list plus one extra entry, while the way back scans the list itself.
 */
using Overtime.Platform.Input;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>The keyboard keys the game reads, between raylib's codes and the engine's keys.</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay above ByDevice: static fields are initialised in textual order, and BuildLookup
    /// walks Pairs, which would otherwise still be null.
    /// </summary>
    private static readonly (KeyboardKey Device, Key Game)[] Pairs = BuildPairs();
    private static readonly Dictionary<KeyboardKey, Key> ByDevice = BuildLookup();

    /// <summary>Every mapped key, each once.</summary>
    public static ReadOnlySpan<(KeyboardKey Device, Key Game)> All => Pairs;

    /// <summary>The engine key for a raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key ToGame(KeyboardKey key) => ByDevice.TryGetValue(key, out var k) ? k : Key.None;

    /// <summary>The raylib key for an engine key, or <see cref="KeyboardKey.Null"/> (mouse buttons have none).</summary>
    public static KeyboardKey ToDevice(Key key)
    {
        // The keypad's Enter is only in the dictionary, so Key.Enter gives the main Enter here.
        foreach (var (device, game) in Pairs)
        {
            if (game == key)
            {
                return device;
            }
        }
        return KeyboardKey.Null;
    }

    private static (KeyboardKey, Key)[] BuildPairs()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Adding the same offset on both sides needs the letters to be consecutive in both enums:
        // i = 3 pairs KeyboardKey.A + 3 with Key.A + 3. The digit and function key loops rest on
        // the same rule.
        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift));
        list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.LeftControl, Key.LeftControl));
        list.Add((KeyboardKey.RightControl, Key.RightControl));
        list.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        list.Add((KeyboardKey.RightAlt, Key.RightAlt));
        list.Add((KeyboardKey.Up, Key.UpArrow));
        list.Add((KeyboardKey.Down, Key.DownArrow));
        list.Add((KeyboardKey.Left, Key.LeftArrow));
        list.Add((KeyboardKey.Right, Key.RightArrow));
        return [.. list];
    }

    private static Dictionary<KeyboardKey, Key> BuildLookup()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        foreach (var (device, game) in Pairs)
        {
            // The indexer overwrites, so a device key listed twice would take its last game key
            // instead of throwing.
            map[device] = game;
        }
        // The keypad's Enter works as Enter.
        map[KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }
}
