/*
 * Holds a mutable snapshot of one pad, with buttons indexed by their raylib enum value, so that a
 * mapper can compare this frame with the last.
 */
using System.Numerics;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>What the first pad holds this frame: its buttons and its two sticks (y down).</summary>
public sealed class PadFrame
{
    /// <summary>
    /// Sized by enum value, so RightThumb has to be the highest button.
    /// </summary>
    public const int ButtonCount = (int)GamepadButton.RightThumb + 1;

    public bool Connected { get; set; }

    public bool[] Down { get; } = new bool[ButtonCount];

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool IsDown(GamepadButton button) => Down[(int)button];

    public void CopyTo(PadFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.Connected = Connected;
        // Copies the elements, so later changes to this frame leave the other's snapshot alone.
        Array.Copy(Down, other.Down, ButtonCount);
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
    }

    public void Clear()
    {
        Connected = false;
        Array.Clear(Down);
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
    }
}
