namespace Overtime.Platform.Input;

/// <summary>Keys and buttons the game reads. Mouse buttons are keys too, so scripts can press them.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    MouseLeft, MouseRight, MouseMiddle,
}

/// <summary>The four axes the components read.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
    MouseX,
    MouseY,
}

public static class InputNames
{
    public const int KeyCount = (int)Key.MouseMiddle + 1;

    /// <summary>The axis for its name as the components write it ("Mouse X"), or null.</summary>
    public static Axis? ParseAxis(string name) => name switch
    {
        "Horizontal" => Axis.Horizontal,
        "Vertical" => Axis.Vertical,
        "Mouse X" or "MouseX" => Axis.MouseX,
        "Mouse Y" or "MouseY" => Axis.MouseY,
        _ => null,
    };

    /// <summary>A key by its name, case-insensitive, with a few common spellings ("LeftCtrl", "Esc", "1").</summary>
    public static Key? ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return Key.Alpha0 + (name[0] - '0');
        }
        switch (name.ToUpperInvariant())
        {
            case "ESC": return Key.Escape;
            case "RETURN": return Key.Enter;
            case "LEFTCTRL" or "LCTRL" or "CTRL" or "CONTROL": return Key.LeftControl;
            case "RIGHTCTRL" or "RCTRL": return Key.RightControl;
            case "LSHIFT" or "SHIFT": return Key.LeftShift;
            case "RSHIFT": return Key.RightShift;
            case "LALT" or "ALT": return Key.LeftAlt;
            case "RALT": return Key.RightAlt;
            case "UP": return Key.UpArrow;
            case "DOWN": return Key.DownArrow;
            case "LEFT": return Key.LeftArrow;
            case "RIGHT": return Key.RightArrow;
            case "MOUSE0" or "LMB" or "CLICK": return Key.MouseLeft;
            case "MOUSE1" or "RMB": return Key.MouseRight;
            case "MOUSE2" or "MMB": return Key.MouseMiddle;
        }
        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) ? key : null;
    }
}
