using System.Numerics;

namespace Overtime.Desktop.Devices;

/// <summary>
/// "Mouse X" and "Mouse Y" are speeds: the components multiply them by the frame time. A pointer moving some
/// pixels in a frame is therefore turned into pixels per second, so the view turns by the same angle per pixel
/// at 30 or 300 frames a second. <see cref="PixelScale"/> makes one pixel at 60 frames a second worth 0.05.
/// </summary>
public sealed class LookSpeed
{
    /// <summary>Axis units per pixel per second.</summary>
    public const float PixelScale = 0.05f / 60f;

    /// <summary>A full stick throw, in axis units (about 120 degrees a second at the default sensitivity).</summary>
    public const float StickScale = 0.6f;

    private bool _locked;

    /// <summary>
    /// The look axes for a mouse movement while the cursor is locked to the view; zero while it is free. The
    /// first movement after locking is dropped: it is the jump of the pointer to the window's centre.
    /// </summary>
    public Vector2 FromMouse(Vector2 deltaPixels, float frameSeconds, bool locked)
    {
        if (!locked)
        {
            _locked = false;
            return Vector2.Zero;
        }
        if (!_locked)
        {
            _locked = true;
            return Vector2.Zero;
        }
        return FromPixels(deltaPixels, frameSeconds);
    }

    /// <summary>Pixels moved this frame (y down, as screens count) to look axes (y up).</summary>
    public static Vector2 FromPixels(Vector2 deltaPixels, float frameSeconds)
    {
        if (!(frameSeconds > 0f) || !float.IsFinite(deltaPixels.X) || !float.IsFinite(deltaPixels.Y))
        {
            return Vector2.Zero;
        }
        float k = PixelScale / frameSeconds;
        return new Vector2(deltaPixels.X * k, -deltaPixels.Y * k);
    }

    /// <summary>A stick position (y down, as gamepads report it) to look axes, after the dead zone.</summary>
    public static Vector2 FromStick(Vector2 stick) => Gamepad.DeadZone(new Vector2(stick.X, -stick.Y)) * StickScale;
}
