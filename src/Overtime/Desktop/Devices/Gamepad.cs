using System.Numerics;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>
/// The first gamepad. In play the left stick walks (Horizontal, Vertical), the right stick looks, and the
/// buttons stand in for the keys the game reads: A jumps and advances (Space), X interacts (E), B crouches
/// (Left Control), the left shoulder or a press on the left stick runs (Left Shift), Start pauses (Escape) and
/// the D-pad turns a keypad's four dials (left T, up Y, right U, down I). On a menu (while the focus ring is in
/// use) the D-pad and the left stick move the ring (the arrow keys), A presses (Return), B and Start back out
/// (Escape), RB steps to the next in reading order (Tab) and Y goes on with a line (Space). In play the buttons
/// go through the player's bindings (these tables are their defaults) and the sticks take the player's dead
/// zone, sensitivity and inversion.
/// </summary>
public static class Gamepad
{
    /// <summary>Stick throws shorter than this count as rest.</summary>
    public const float DeadZoneRadius = 0.18f;

    /// <summary>A stick pushed this far on a menu is one step of the ring; it must come back to rest for the next.</summary>
    public const float FlickThrow = 0.6f;

    /// <summary>The game key of the back button (B) in play.</summary>
    public const Key BackKey = Key.LeftControl;

    private const int Pad = 0;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceLeft, Key.E),
        (GamepadButton.RightFaceRight, Key.LeftControl),
        (GamepadButton.LeftTrigger1, Key.LeftShift),
        (GamepadButton.LeftThumb, Key.LeftShift),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceLeft, Key.T),
        (GamepadButton.LeftFaceUp, Key.Y),
        (GamepadButton.LeftFaceRight, Key.U),
        (GamepadButton.LeftFaceDown, Key.I),
    ];

    private static readonly (GamepadButton Button, Key Key)[] MenuButtons =
    [
        (GamepadButton.LeftFaceUp, Key.UpArrow),
        (GamepadButton.LeftFaceDown, Key.DownArrow),
        (GamepadButton.LeftFaceLeft, Key.LeftArrow),
        (GamepadButton.LeftFaceRight, Key.RightArrow),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.RightFaceUp, Key.Space),
        (GamepadButton.RightTrigger1, Key.Tab),
    ];

    private static readonly PadFrame Real = new();
    private static readonly PadMapper RealMapper = new();

    /// <summary>The buttons in play and the keys they give.</summary>
    public static ReadOnlySpan<(GamepadButton Button, Key Key)> ButtonKeys => Buttons;

    /// <summary>The buttons on a menu (while the focus ring is in use) and the keys they give.</summary>
    public static ReadOnlySpan<(GamepadButton Button, Key Key)> MenuButtonKeys => MenuButtons;

    /// <summary>Every pad button the bindings can name, with raylib's button for it.</summary>
    private static readonly (PadButton Pad, GamepadButton Button)[] Places =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The pad buttons the bindings name and raylib's button for each.</summary>
    public static ReadOnlySpan<(PadButton Pad, GamepadButton Button)> BindablePlaces => Places;

    /// <summary>
    /// A radial dead zone that rescales the rest of the throw to start at 0, so small moves are still fine
    /// and a full throw still reaches 1.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > DeadZoneRadius))
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (length - DeadZoneRadius) / (1f - DeadZoneRadius));
        return stick / length * scaled;
    }

    /// <summary>A stick position (y down) to the movement axes (Vertical up = forward).</summary>
    public static Vector2 MoveAxes(Vector2 stick)
    {
        var v = DeadZone(stick);
        return new Vector2(v.X, -v.Y);
    }

    /// <summary>The same with the player's own dead zone (0 to under 1).</summary>
    public static Vector2 DeadZone(Vector2 stick, float radius)
    {
        radius = Math.Clamp(radius, 0f, 0.95f);
        float length = stick.Length();
        if (!(length > radius))
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (length - radius) / (1f - radius));
        return stick / length * scaled;
    }

    public static Vector2 MoveAxes(Vector2 stick, float radius)
    {
        var v = DeadZone(stick, radius);
        return new Vector2(v.X, -v.Y);
    }

    /// <summary>The right stick to the look axes with the player's dead zone, sensitivity and vertical inversion.</summary>
    public static Vector2 LookAxes(Vector2 stick, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var v = DeadZone(new Vector2(stick.X, -stick.Y), options[Option.StickDeadZone] / 100f)
            * LookSpeed.StickScale * (options[Option.StickSensitivity] / 100f);
        return options.IsOn(Option.InvertStickY) ? new Vector2(v.X, -v.Y) : v;
    }

    /// <summary>True on the frame the pad's back button (B) goes down.</summary>
    public static bool BackPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight);

    /// <summary>True on the frame the pad's A goes down.</summary>
    public static bool ConfirmPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown);

    /// <summary>Reads the pad into the collector and the axes; does nothing when no pad is connected.</summary>
    public static void Poll(KeyCollector keys, InputState input, bool menu, GameOptions? options = null)
    {
        Read(Real);
        RealMapper.Apply(Real, menu, keys, input, options);
    }

    /// <summary>Lets the pad's state go (the window lost its focus), so nothing counts as pressed on return.</summary>
    public static void Forget() => RealMapper.Forget();

    /// <summary>The arrow a stick pushed past the throw stands for on a menu, or none.</summary>
    public static Key FlickKey(Vector2 stick)
    {
        if (stick.Length() < FlickThrow)
        {
            return Key.None;
        }
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y))
        {
            return stick.X > 0f ? Key.RightArrow : Key.LeftArrow;
        }
        return stick.Y > 0f ? Key.DownArrow : Key.UpArrow;
    }

    private static void Read(PadFrame into)
    {
        into.Connected = Raylib.IsGamepadAvailable(Pad);
        if (!into.Connected)
        {
            into.Clear();
            return;
        }
        for (int b = 1; b < PadFrame.ButtonCount; b++)
        {
            into.Down[b] = Raylib.IsGamepadButtonDown(Pad, (GamepadButton)b);
        }
        into.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        into.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
    }
}
