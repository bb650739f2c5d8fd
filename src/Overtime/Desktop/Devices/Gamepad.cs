using System.Numerics;
using Overtime.Platform.Input;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>
/// The first gamepad: the left stick walks (Horizontal, Vertical), the right stick looks, and the buttons stand
/// in for the keys the game reads: A jumps and advances (Space), X interacts (E), B crouches (Left Control),
/// the left shoulder or a press on the left stick runs (Left Shift), Start pauses (Escape).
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

    /// <summary>True on the frame the pad's back button (B) goes down.</summary>
    public static bool BackPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight);

    /// <summary>Reads the pad into the collector and the axes; does nothing when no pad is connected.</summary>
    public static void Poll(KeyCollector keys, InputState input)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }
        foreach (var (button, key) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button))
            {
                keys.Tap(key);
            }
            if (Raylib.IsGamepadButtonDown(Pad, button))
            {
                keys.Hold(key);
            }
        }
        var move = MoveAxes(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        input.AddAxis(Axis.Horizontal, move.X);
        input.AddAxis(Axis.Vertical, move.Y);
        var look = LookSpeed.FromStick(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        input.AddAxis(Axis.MouseX, look.X);
        input.AddAxis(Axis.MouseY, look.Y);
    }
}
