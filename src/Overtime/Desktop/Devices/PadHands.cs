using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>
/// Hands on a pad: what another source does (a walkthrough's script) is read into a scratch state and played as
/// gamepad buttons and sticks through the pad's own tables, so the game sees only what a pad can give. Keys with
/// no button on the pad are lost, as they would be.
/// </summary>
public sealed class PadHands : IInputSource
{
    private readonly Engine _engine;
    private readonly IInputSource _hands;
    private readonly InputState _scratch = new();
    private readonly PadFrame _pad = new() { Connected = true };
    private readonly PadMapper _mapper = new();
    private readonly KeyCollector _keys = new();
    private readonly int[] _queued = new int[PadFrame.ButtonCount];

    public PadHands(Engine engine, IInputSource hands)
    {
        _engine = engine;
        _hands = hands;
    }

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _scratch.Capture(_hands);
        input.PointerPresent = false;
        bool menu = !_engine.Platform.CursorLocked && _engine.Scene.Ui.Focus.Active;
        var table = menu ? Gamepad.MenuButtonKeys : Gamepad.ButtonKeys;
        Span<bool> held = stackalloc bool[PadFrame.ButtonCount];
        foreach (var (button, key) in table)
        {
            int b = (int)button;
            if (_scratch.IsPressed(key))
            {
                _queued[b]++;
            }
            held[b] |= _scratch.IsHeld(key);
        }
        for (int b = 0; b < PadFrame.ButtonCount; b++)
        {
            Settle(b, held[b]);
        }
        // Walking keys are a push of the stick that way.
        var walk = new Vector2(
            _scratch.GetAxis(Axis.Horizontal) + Digital(Key.D) - Digital(Key.A),
            _scratch.GetAxis(Axis.Vertical) + Digital(Key.W) - Digital(Key.S));
        _pad.LeftStick = MoveStick(Vector2.Clamp(walk, -Vector2.One, Vector2.One));
        _pad.RightStick = LookStick(new Vector2(_scratch.GetAxis(Axis.MouseX), _scratch.GetAxis(Axis.MouseY)));
        _mapper.Apply(_pad, menu, _keys, input);
        _keys.Apply(input);
    }

    // Every press of the script is one press of the button: a button still down from the last one goes up for
    // a frame first.
    private void Settle(int b, bool held)
    {
        if (_queued[b] > 0)
        {
            if (_pad.Down[b])
            {
                _pad.Down[b] = false;
            }
            else
            {
                _pad.Down[b] = true;
                _queued[b]--;
            }
            return;
        }
        _pad.Down[b] = held;
    }

    private float Digital(Key key) => _scratch.IsHeld(key) ? 1f : 0f;

    /// <summary>The stick throw that gives these movement axes through the dead zone (y down, as pads report).</summary>
    public static Vector2 MoveStick(Vector2 axes)
    {
        var throwFor = UndoDeadZone(axes);
        return new Vector2(throwFor.X, -throwFor.Y);
    }

    /// <summary>The stick throw that gives these look speeds, as far as a full throw reaches.</summary>
    public static Vector2 LookStick(Vector2 look)
    {
        var throwFor = UndoDeadZone(look / LookSpeed.StickScale);
        return new Vector2(throwFor.X, -throwFor.Y);
    }

    private static Vector2 UndoDeadZone(Vector2 wanted)
    {
        float length = wanted.Length();
        if (!(length > 1e-4f))
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, length);
        float stick = Gamepad.DeadZoneRadius + (scaled * (1f - Gamepad.DeadZoneRadius));
        return wanted / length * stick;
    }
}
