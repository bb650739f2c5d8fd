using System.Numerics;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>
/// The first gamepad: the left stick walks (Horizontal, Vertical), the right stick looks, and the buttons stand
/// in for the keys the game reads through the player's bindings; by default A jumps and advances (Space), X
/// interacts (E), B crouches (Left Control), the left shoulder runs (Left Shift), Start pauses (Escape) and the
/// d-pad turns the keypad's dials. <see cref="ButtonKeys"/> is the table the defaults were drawn from.
/// </summary>
public static class Gamepad
{
    /// <summary>Stick throws shorter than this count as rest.</summary>
    public const float DeadZoneRadius = 0.18f;

    private const int Pad = 0;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceLeft, Key.E),
        (GamepadButton.RightFaceRight, Key.LeftControl),
        (GamepadButton.LeftTrigger1, Key.LeftShift),
        (GamepadButton.LeftThumb, Key.LeftShift),
        (GamepadButton.MiddleRight, Key.Escape),
    ];

    public static ReadOnlySpan<(GamepadButton Button, Key Key)> ButtonKeys => Buttons;

    /// <summary>The game key of the back button (B) in play.</summary>
    public const Key BackKey = Key.LeftControl;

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

    /// <summary>The raylib button for a pad button, or <see cref="GamepadButton.Unknown"/>.</summary>
    public static GamepadButton ToDevice(PadButton pad)
    {
        foreach (var (p, b) in Places)
        {
            if (p == pad)
            {
                return b;
            }
        }
        return GamepadButton.Unknown;
    }

    /// <summary>
    /// A radial dead zone that rescales the rest of the throw to start at 0, so small moves are still fine
    /// and a full throw still reaches 1.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick) => DeadZone(stick, DeadZoneRadius);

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

    /// <summary>A stick position (y down) to the movement axes (Vertical up = forward).</summary>
    public static Vector2 MoveAxes(Vector2 stick) => MoveAxes(stick, DeadZoneRadius);

    public static Vector2 MoveAxes(Vector2 stick, float radius)
    {
        var v = DeadZone(stick, radius);
        return new Vector2(v.X, -v.Y);
    }

    /// <summary>True on the frame the pad's back button (B) goes down.</summary>
    public static bool BackPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight);

    /// <summary>
    /// The right stick to the look axes with the player's dead zone, sensitivity and vertical inversion.
    /// </summary>
    public static Vector2 LookAxes(Vector2 stick, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var v = DeadZone(new Vector2(stick.X, -stick.Y), options[Option.StickDeadZone] / 100f)
            * LookSpeed.StickScale * (options[Option.StickSensitivity] / 100f);
        return options.IsOn(Option.InvertStickY) ? new Vector2(v.X, -v.Y) : v;
    }

    /// <summary>Reads the pad through the player's bindings; does nothing when no pad is connected.</summary>
    public static void Poll(KeyCollector keys, InputState input, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(options);
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }
        var bindings = options.Bindings;
        foreach (var (pad, button) in Places)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button))
            {
                input.ReportRawPad(pad);
                input.LastDevice = InputDevice.Gamepad;
                keys.TapBound(pad, bindings);
            }
            if (Raylib.IsGamepadButtonDown(Pad, button))
            {
                keys.HoldBound(pad, bindings);
            }
        }
        float radius = options[Option.StickDeadZone] / 100f;
        var left = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        if (left.Length() > radius || right.Length() > radius)
        {
            input.LastDevice = InputDevice.Gamepad;
        }
        var move = MoveAxes(left, radius);
        input.AddAxis(Axis.Horizontal, move.X);
        input.AddAxis(Axis.Vertical, move.Y);
        var look = LookAxes(right, options);
        input.AddAxis(Axis.MouseX, look.X);
        input.AddAxis(Axis.MouseY, look.Y);
    }
}
