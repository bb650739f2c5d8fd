/*
 * Turns pad frames into engine input by comparing each frame with a copy of the one before. Apply
 * picks the player's bindings in play when options are given, and the fixed tables otherwise.
 * Buttons go to the KeyCollector, whose own Apply must run afterwards to deliver them, while stick
 * axes are added to the InputState directly.
 */
using Overtime.Platform.Input;
using Overtime.Platform.Options;

namespace Overtime.Desktop.Devices;

/// <summary>
/// One pad through the tables, frame by frame: the window's real pad, or a script's virtual one. A button held
/// while the tables change (A pressed on a menu that then closes) is kept from the game until it is let go.
/// </summary>
public sealed class PadMapper
{
    private readonly PadFrame _before = new();
    private bool _menu;

    /// <summary>
    /// After this, a button that is still down counts as a new press in the next frame.
    /// </summary>
    public void Forget()
    {
        _before.Clear();
        _menu = false;
    }

    public void Apply(PadFrame now, bool menu, KeyCollector keys, InputState input, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(input);
        // Compared before _menu is overwritten; the other way round no change would ever be seen.
        bool changed = menu != _menu;
        _menu = menu;
        if (now.Connected)
        {
            if (!menu && options is not null)
            {
                MapBound(now, changed, keys, input, options);
            }
            else
            {
                Map(now, menu, changed, keys, input);
            }
        }
        // Comes last because the mapping reads _before as the previous frame. It also runs while
        // disconnected, so the comparison stays current.
        now.CopyTo(_before);
    }

    // In play, through the player's bindings, with the sticks as the player set them.
    private void MapBound(PadFrame now, bool changed, KeyCollector keys, InputState input, GameOptions options)
    {
        var bindings = options.Bindings;
        foreach (var (pad, button) in Gamepad.BindablePlaces)
        {
            if (!now.IsDown(button))
            {
                continue;
            }
            input.LastDevice = InputDevice.Gamepad;
            // Swallow alone would end at the collector's next Apply, so Hold reports the key as
            // down too. The later frames' holds keep it swallowed until the button is let go, and
            // the next press gets through.
            if (changed && _before.IsDown(button))
            {
                keys.SwallowBound(pad, bindings);
                keys.HoldBound(pad, bindings);
                continue;
            }
            // Only the first frame of a press taps. If another device already holds the key, the
            // collector turns the tap into a release and a fresh press.
            if (!_before.IsDown(button))
            {
                input.ReportRawPad(pad);
                keys.TapBound(pad, bindings);
            }
            keys.HoldBound(pad, bindings);
        }
        // The option is a percentage: 20 gives a radius of 0.2. A stick resting inside it does not
        // make the pad the last device.
        float radius = options[Option.StickDeadZone] / 100f;
        if (now.LeftStick.Length() > radius || now.RightStick.Length() > radius)
        {
            input.LastDevice = InputDevice.Gamepad;
        }
        var move = Gamepad.MoveAxes(now.LeftStick, radius);
        input.AddAxis(Axis.Horizontal, move.X);
        input.AddAxis(Axis.Vertical, move.Y);
        var look = Gamepad.LookAxes(now.RightStick, options);
        input.AddAxis(Axis.MouseX, look.X);
        input.AddAxis(Axis.MouseY, look.Y);
    }

    private void Map(PadFrame now, bool menu, bool changed, KeyCollector keys, InputState input)
    {
        var table = menu ? Gamepad.MenuButtonKeys : Gamepad.ButtonKeys;
        foreach (var (button, key) in table)
        {
            if (!now.IsDown(button))
            {
                continue;
            }
            if (changed && _before.IsDown(button))
            {
                keys.Swallow(key);
                keys.Hold(key);
                continue;
            }
            if (!_before.IsDown(button))
            {
                keys.Tap(key);
            }
            keys.Hold(key);
        }
        if (menu)
        {
            // A flick taps once when its direction changes, so holding the stick does not repeat.
            // Going back to the centre gives Key.None, after which the same direction taps again.
            var flick = Gamepad.FlickKey(now.LeftStick);
            if (flick != Key.None && Gamepad.FlickKey(_before.LeftStick) != flick)
            {
                keys.Tap(flick);
            }
            // Leaves before the axes, so the sticks neither walk nor turn the view in a menu.
            return;
        }
        var move = Gamepad.MoveAxes(now.LeftStick);
        input.AddAxis(Axis.Horizontal, move.X);
        input.AddAxis(Axis.Vertical, move.Y);
        var look = LookSpeed.FromStick(now.RightStick);
        input.AddAxis(Axis.MouseX, look.X);
        input.AddAxis(Axis.MouseY, look.Y);
    }
}
