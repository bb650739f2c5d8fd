using Overtime.Platform.Logging;
using Overtime.Platform.Storage;

namespace Overtime.Platform.Input;

/// <summary>
/// One thing the player can do, the key the game reads for it, and its default key and pad button.
/// </summary>
public sealed record BindingAction(string Name, string Label, Key Reads, Key DefaultKey, PadButton DefaultPad);

/// <summary>
/// The player's key and button bindings: a plain table of actions, each with one keyboard or mouse key and one
/// pad button. The game goes on reading the keys it always read (E to interact); the devices pass what the
/// player pressed through <see cref="MapKey"/> and <see cref="MapPad"/>, which turn it into those keys. A key no
/// action reads (Q, Alt) stays itself. Stored as "Key.NAME" and "Pad.NAME" texts in the settings file.
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "Key.";
    public const string PadPrefix = "Pad.";

    /// <summary>The most keys one press can stand for: every action on one key, and the key itself.</summary>
    public const int MaxMapped = 16;

    private static readonly BindingAction[] Table =
    [
        new("Forward", "Walk forward", Key.W, Key.W, PadButton.None),
        new("Back", "Walk back", Key.S, Key.S, PadButton.None),
        new("Left", "Step left", Key.A, Key.A, PadButton.None),
        new("Right", "Step right", Key.D, Key.D, PadButton.None),
        new("Run", "Run", Key.LeftShift, Key.LeftShift, PadButton.LeftShoulder),
        new("Crouch", "Crouch", Key.LeftControl, Key.LeftControl, PadButton.B),
        new("Jump", "Jump, continue, stand up", Key.Space, Key.Space, PadButton.A),
        new("Interact", "Interact", Key.E, Key.E, PadButton.X),
        new("Pause", "Pause", Key.Escape, Key.Escape, PadButton.Start),
        new("Dial1", "Keypad dial 1", Key.T, Key.T, PadButton.DPadLeft),
        new("Dial2", "Keypad dial 2", Key.Y, Key.Y, PadButton.DPadUp),
        new("Dial3", "Keypad dial 3", Key.U, Key.U, PadButton.DPadRight),
        new("Dial4", "Keypad dial 4", Key.I, Key.I, PadButton.DPadDown),
    ];

    private readonly Key[] _keys = new Key[Table.Length];
    private readonly PadButton[] _pads = new PadButton[Table.Length];

    public InputBindings() => ResetToDefaults();

    public static IReadOnlyList<BindingAction> Actions => Table;

    public int Count => Table.Length;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Key KeyOf(int action) => _keys[action];

    public PadButton PadOf(int action) => _pads[action];

    /// <summary>The action that reads a key (E: "Interact"), or -1.</summary>
    public static int ActionReading(Key reads)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            if (Table[i].Reads == reads)
            {
                return i;
            }
        }
        return -1;
    }

    public static int ActionNamed(string name)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            if (Table[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public void BindKey(int action, Key key)
    {
        _keys[action] = key;
        Version++;
    }

    public void BindPad(int action, PadButton button)
    {
        _pads[action] = button;
        Version++;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < Table.Length; i++)
        {
            _keys[i] = Table[i].DefaultKey;
            _pads[i] = Table[i].DefaultPad;
        }
        Version++;
    }

    /// <summary>True when another action shares this action's key.</summary>
    public bool KeyConflict(int action) => _keys[action] != Key.None && IndexOf(_keys, _keys[action], action) >= 0;

    /// <summary>True when another action shares this action's pad button.</summary>
    public bool PadConflict(int action) => _pads[action] != PadButton.None && IndexOf(_pads, _pads[action], action) >= 0;

    /// <summary>
    /// The keys the game should see for a key the player pressed: those of every action bound to it, and the
    /// key itself when no action reads it. Escape always stays itself as well, so the pause menu can never be
    /// lost. Returns the count written (at most the table's length + 1).
    /// </summary>
    public int MapKey(Key pressed, Span<Key> into)
    {
        int n = 0;
        if (pressed == Key.None)
        {
            return 0;
        }
        for (int i = 0; i < Table.Length; i++)
        {
            if (_keys[i] == pressed && n < into.Length)
            {
                into[n++] = Table[i].Reads;
            }
        }
        if ((pressed == Key.Escape || ActionReading(pressed) < 0) && n < into.Length && into[..n].IndexOf(pressed) < 0)
        {
            into[n++] = pressed;
        }
        return n;
    }

    /// <summary>The keys the game should see for a pad button.</summary>
    public int MapPad(PadButton pressed, Span<Key> into)
    {
        int n = 0;
        if (pressed == PadButton.None)
        {
            return 0;
        }
        for (int i = 0; i < Table.Length; i++)
        {
            if (_pads[i] == pressed && n < into.Length)
            {
                into[n++] = Table[i].Reads;
            }
        }
        return n;
    }

    /// <summary>What a hint should name for the key the game reads: the bound key, or the pad button.</summary>
    public string HintFor(Key reads, InputDevice device)
    {
        int i = ActionReading(reads);
        if (i < 0)
        {
            return KeyName(reads);
        }
        if (device == InputDevice.Gamepad && _pads[i] != PadButton.None)
        {
            return PadGlyph(_pads[i]);
        }
        return KeyName(_keys[i]);
    }

    public void Load(SettingsStore store, string file, Log? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 0; i < Table.Length; i++)
        {
            string k = KeyPrefix + Table[i].Name;
            if (store.HasKey(k))
            {
                if (store.KindOf(k) == SettingKind.Text && ParseKeyName(store.GetString(k)) is { } key)
                {
                    _keys[i] = key;
                }
                else
                {
                    log?.Warning($"settings: {file}: \"{k}\" is not a key name; using \"{KeyName(Table[i].DefaultKey)}\"");
                }
            }
            string p = PadPrefix + Table[i].Name;
            if (store.HasKey(p))
            {
                if (store.KindOf(p) == SettingKind.Text && Enum.TryParse<PadButton>(store.GetString(p).Trim(), true, out var b) && Enum.IsDefined(b))
                {
                    _pads[i] = b;
                }
                else
                {
                    log?.Warning($"settings: {file}: \"{p}\" is not a pad button; using \"{Table[i].DefaultPad}\"");
                }
            }
        }
        Version++;
    }

    public void WriteAll(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 0; i < Table.Length; i++)
        {
            Write(i, store);
        }
    }

    public void WriteMissing(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 0; i < Table.Length; i++)
        {
            if (!store.HasKey(KeyPrefix + Table[i].Name) || !store.HasKey(PadPrefix + Table[i].Name))
            {
                Write(i, store);
            }
        }
    }

    public void Write(int action, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(KeyPrefix + Table[action].Name, _keys[action] == Key.None ? "None" : _keys[action].ToString());
        store.SetString(PadPrefix + Table[action].Name, _pads[action].ToString());
    }

    /// <summary>A stored key name: any name <see cref="InputNames.ParseKey"/> takes, or "None".</summary>
    public static Key? ParseKeyName(string text)
    {
        string t = text.Trim();
        return string.Equals(t, "None", StringComparison.OrdinalIgnoreCase) ? Key.None : InputNames.ParseKey(t);
    }

    /// <summary>A key as a hint shows it: "E", "Space", "Left Shift", "Mouse 1".</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.MouseLeft => "Mouse 1",
        Key.MouseRight => "Mouse 2",
        Key.MouseMiddle => "Mouse 3",
        _ => key.ToString(),
    };

    /// <summary>A pad button as a hint shows it: "A", "LB", "Start".</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "-",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => b.ToString(),
    };

    /// <summary>A pad button as short as a key cap: the d-pad as arrows.</summary>
    public static string PadGlyph(PadButton b) => b switch
    {
        PadButton.DPadUp => "D\u2191",
        PadButton.DPadDown => "D\u2193",
        PadButton.DPadLeft => "D\u2190",
        PadButton.DPadRight => "D\u2192",
        _ => PadName(b),
    };

    private static int IndexOf<T>(T[] values, T value, int except)
        where T : struct, Enum
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (i != except && EqualityComparer<T>.Default.Equals(values[i], value))
            {
                return i;
            }
        }
        return -1;
    }
}
