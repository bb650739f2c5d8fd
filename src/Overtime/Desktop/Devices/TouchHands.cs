using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Desktop.Devices;

/// <summary>
/// Hands on a touch screen: what another source does (a walkthrough's script) is played as fingers on the touch
/// overlay, laid out as the screen needs it: a held key is a finger on its button, walking a thumb on the stick,
/// looking a drag on the look pad, and a click a tap on the thing where it shows. Keys with no button on the
/// overlay are lost, as they would be.
/// </summary>
public sealed class TouchHands : IInputSource
{
    private const int StickFinger = 1;
    private const int LookFinger = 2;
    private const int TapFinger = 3;
    private const int ButtonFingers = 10;

    private readonly Engine _engine;
    private readonly IInputSource _hands;
    private readonly InputState _scratch = new();
    private readonly TouchControls _touch = new();
    private readonly KeyCollector _keys = new();
    private readonly TouchPoint[] _fingers = new TouchPoint[TouchControls.MaxTouches];
    private readonly bool[] _down = new bool[InputNames.KeyCount];
    private readonly int[] _queued = new int[InputNames.KeyCount];
    private Vector2 _look;
    private bool _looking;
    private Vector2? _tap;
    private int _tapFrames;

    public TouchHands(Engine engine, IInputSource hands)
    {
        _engine = engine;
        _hands = hands;
    }

    public Func<Scene, bool>? Walking { get; init; }

    public Func<Scene, bool>? Acting { get; init; }

    public Func<Scene, bool>? Dials { get; init; }

    public Func<Scene, bool>? ClosingKeys { get; init; }

    /// <summary>A click of the script: a tap where the thing shows, found as the eye would (on the screen).</summary>
    public void Tap(string path)
    {
        var scene = _engine.Scene;
        var obj = scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene '{scene.Name}'");
        foreach (var target in scene.Ui.Focus.Targets)
        {
            if (ReferenceEquals(target.Target, obj))
            {
                _tap = target.Rect.Center;
                _tapFrames = 0;
                return;
            }
        }
        throw new InvalidOperationException($"'{path}' is not on the screen to be tapped");
    }

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _scratch.Capture(_hands);
        var platform = _engine.Platform;
        var scene = _engine.Scene;
        float dt = _engine.Time.UnscaledDeltaTime;
        _touch.TopInset = platform.UiTop;
        _touch.LookEnabled = platform.CursorLocked;
        _touch.Walking = platform.CursorLocked && (Walking?.Invoke(scene) ?? true);
        _touch.Acting = platform.CursorLocked && (Acting?.Invoke(scene) ?? true);
        _touch.Dials = Dials?.Invoke(scene) ?? false;
        _touch.Arrange(platform.ScreenWidth, platform.ScreenHeight, ClosingKeys?.Invoke(scene) ?? false);

        int count = 0;
        var buttons = _touch.Buttons;
        for (int i = 0; i < buttons.Length && count < _fingers.Length; i++)
        {
            if (Settle(buttons[i].Key))
            {
                _fingers[count++] = new TouchPoint(ButtonFingers + i, buttons[i].Centre);
            }
        }
        count = Stick(count);
        count = Look(count, platform, dt);
        bool tapping = _tap is not null && _tapFrames == 0;
        if (_tap is { } at && tapping && count < _fingers.Length)
        {
            _fingers[count++] = new TouchPoint(TapFinger, at);
        }
        _touch.Update(new ReadOnlySpan<TouchPoint>(_fingers, 0, count));
        _touch.Apply(_keys, input, dt);
        if (_tap is { } point)
        {
            // A finger on nothing is the pointer: down one frame, up the next, over the same place.
            input.PointerPosition = point;
            input.PointerPresent = true;
            if (tapping)
            {
                _keys.Tap(Key.MouseLeft);
                _keys.Hold(Key.MouseLeft);
                _tapFrames++;
            }
            else
            {
                _tap = null;
            }
        }
        _keys.Apply(input);
    }

    // Every press of the script is one landing of a finger: one still down from the last press lifts for a frame.
    private bool Settle(Key key)
    {
        int k = (int)key;
        if (_scratch.IsPressed(key))
        {
            _queued[k]++;
        }
        if (_queued[k] > 0)
        {
            if (_down[k])
            {
                _down[k] = false;
            }
            else
            {
                _down[k] = true;
                _queued[k]--;
            }
            return _down[k];
        }
        _down[k] = _scratch.IsHeld(key);
        return _down[k];
    }

    private int Stick(int count)
    {
        if (!_touch.StickShown || count >= _fingers.Length)
        {
            return count;
        }
        var walk = new Vector2(
            _scratch.GetAxis(Axis.Horizontal) + Digital(Key.D) - Digital(Key.A),
            _scratch.GetAxis(Axis.Vertical) + Digital(Key.W) - Digital(Key.S));
        walk = Vector2.Clamp(walk, -Vector2.One, Vector2.One);
        if (walk == Vector2.Zero)
        {
            return count;
        }
        var throwFor = UndoDeadZone(walk, TouchControls.StickDeadZone);
        _fingers[count++] = new TouchPoint(StickFinger, _touch.StickCentre + (new Vector2(throwFor.X, -throwFor.Y) * _touch.StickRadius));
        return count;
    }

    // A drag on the look pad: the pixels that give the wanted look speed this frame.
    private int Look(int count, PlatformState platform, float dt)
    {
        var look = new Vector2(_scratch.GetAxis(Axis.MouseX), _scratch.GetAxis(Axis.MouseY));
        if (!_touch.LookEnabled || !(_touch.Walking || _touch.Acting) || look == Vector2.Zero || !(dt > 0f) || count >= _fingers.Length)
        {
            _looking = false;
            return count;
        }
        if (!_looking)
        {
            _looking = true;
            _look = new Vector2(platform.ScreenWidth * 0.72f, platform.ScreenHeight * 0.4f);
        }
        float k = LookSpeed.PixelScale / dt * TouchControls.LookGain;
        _look += new Vector2(look.X / k, -look.Y / k);
        _fingers[count++] = new TouchPoint(LookFinger, _look);
        return count;
    }

    private float Digital(Key key) => _scratch.IsHeld(key) ? 1f : 0f;

    private static Vector2 UndoDeadZone(Vector2 wanted, float deadZone)
    {
        float length = wanted.Length();
        if (!(length > 1e-4f))
        {
            return Vector2.Zero;
        }
        float throwLength = deadZone + (MathF.Min(1f, length) * (1f - deadZone));
        return wanted / length * throwLength;
    }
}
