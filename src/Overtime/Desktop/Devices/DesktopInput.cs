using System.Numerics;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;
using Raylib_cs;

namespace Overtime.Desktop.Devices;

/// <summary>
/// The desktop's devices as one input source: keyboard (through raylib's queue of presses, so a key tapped
/// between two frames still counts), mouse buttons and pointer, mouse look while the cursor is locked, the
/// first gamepad and the touch controls. The desktop's window system reports no fingers, so while the touch
/// controls are shown the left mouse button is the one finger. Presses on the adverts go to the adverts and
/// not to the game; while a full-screen advert covers the window the game gets no input at all.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private readonly Engine _engine;
    private readonly AdScreen _ads;
    private readonly KeyCollector _keys = new();
    private readonly LookSpeed _look = new();
    private readonly TouchPoint[] _touches = new TouchPoint[1];
    private bool _adPress;

    public DesktopInput(Engine engine, AdScreen ads)
    {
        _engine = engine;
        _ads = ads;
    }

    public TouchControls Touch { get; } = new();

    /// <summary>The touch controls are shown and take the mouse as a finger.</summary>
    public bool TouchShown { get; set; }

    /// <summary>The window has the keyboard; without it every key is let go.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The window really holds the mouse (the cursor is locked and no touch controls are shown).</summary>
    public bool MouseCaptured { get; set; }

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        float dt = _engine.Time.UnscaledDeltaTime;
        var platform = _engine.Platform;
        float width = platform.ScreenWidth;
        float height = platform.ScreenHeight;
        var mouse = Raylib.GetMousePosition();

        if (!Focused)
        {
            Gamepad.Forget();
            DrainKeyQueue(null, input, null);
            _keys.ReleaseAll(input);
            Touch.Reset();
            _look.FromMouse(Vector2.Zero, dt, locked: false);
            input.PointerPresent = false;
            return;
        }

        bool full = _ads.FullScreen is not null;
        if (full)
        {
            // The advert covers the game: nothing reaches it until the advert closes.
            DrainKeyQueue(null, input, null);
            _keys.ReleaseAll(input);
            Touch.Reset();
            _look.FromMouse(Vector2.Zero, dt, locked: false);
            input.PointerPresent = false;
            return;
        }

        var options = _engine.Options;
        var bindings = options.Bindings;
        DrainKeyQueue(_keys, input, bindings);
        foreach (var (device, game) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(device))
            {
                _keys.HoldBound(game, bindings);
            }
        }

        bool touchCaptured = false;
        if (TouchShown)
        {
            int count = 0;
            if (Raylib.IsMouseButtonDown(MouseButton.Left) && !_adPress)
            {
                _touches[count++] = new TouchPoint(0, mouse);
            }
            Touch.LookEnabled = platform.CursorLocked;
            Touch.TopInset = platform.UiTop;
            // Nothing walks where the view does not hold the pointer (menus, lists) or where there is no player.
            Touch.Walking = platform.CursorLocked && (WalkingWanted?.Invoke(_engine.Scene) ?? true);
            Touch.Acting = platform.CursorLocked && (ActingWanted?.Invoke(_engine.Scene) ?? true);
            Touch.Dials = DialsWanted?.Invoke(_engine.Scene) ?? false;
            Touch.Arrange(width, height, ClosingKeys);
            Touch.Update(new ReadOnlySpan<TouchPoint>(_touches, 0, count));
            Touch.Apply(_keys, input, dt);
            touchCaptured = Touch.HasCapture;
        }
        else
        {
            Touch.Reset();
        }

        if (!_adPress && !touchCaptured)
        {
            MouseButtonToKey(MouseButton.Left, Key.MouseLeft, input, bindings);
            MouseButtonToKey(MouseButton.Right, Key.MouseRight, input, bindings);
            MouseButtonToKey(MouseButton.Middle, Key.MouseMiddle, input, bindings);
        }

        var delta = Raylib.GetMouseDelta();
        if (delta != Vector2.Zero)
        {
            input.LastDevice = InputDevice.Keyboard;
        }
        var look = _look.FromMouse(delta, dt, MouseCaptured && platform.CursorLocked);
        input.AddAxis(Axis.MouseX, look.X);
        input.AddAxis(Axis.MouseY, options.IsOn(Option.InvertMouseY) ? -look.Y : look.Y);
        Gamepad.Poll(_keys, input, menu: OnMenu, options);
        _keys.Apply(input);

        if (!PointerFromMouse)
        {
            // Virtual fingers place the pointer.
        }
        else if (MouseCaptured)
        {
            // A locked pointer has no place of its own; rays through it go through the middle of the view.
            input.PointerPosition = new Vector2(width * 0.5f, height * 0.5f);
            input.PointerPresent = true;
        }
        else
        {
            input.PointerPosition = mouse;
            input.PointerPresent = Raylib.IsCursorOnScreen();
        }
    }

    /// <summary>
    /// Passes a press on an advert to its network. Runs every frame before the engine's, also while a full-screen
    /// advert holds the game still; the press and its button stay away from the game until released. Once a
    /// full-screen advert's countdown is over, the back action of any device closes it: Escape, the pad's B, or
    /// a click or tap anywhere on it.
    /// </summary>
    public void PollAdverts(float width, float height)
    {
        // Return and A press the close button, the one thing the focus ring can rest on over an advert.
        if (_ads.FullScreen is not null && (Raylib.IsKeyPressed(KeyboardKey.Escape) || Gamepad.BackPressed()
            || Raylib.IsKeyPressed(KeyboardKey.Enter) || Gamepad.ConfirmPressed()) && _ads.PressClose())
        {
            _keys.Swallow(Key.Escape);
            _keys.Swallow(Key.Enter);
            _keys.Swallow(Key.Space);
            _keys.Swallow(Gamepad.BackKey);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var hit = AdLayout.PressAt(Raylib.GetMousePosition(), width, height, _ads.Banner, _ads.FullScreen, _ads.Now);
            _adPress = hit != AdHit.None;
            switch (hit)
            {
                case AdHit.Close:
                    _ads.PressClose();
                    break;
                case AdHit.FullScreen:
                    _ads.PressFullScreen();
                    break;
                case AdHit.Banner:
                    _ads.PressBanner();
                    break;
            }
        }
        else if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _adPress = false;
        }
    }

    /// <summary>The pad works the focus ring: the pointer is free and the scene has controls or signs to rest on.</summary>
    private bool OnMenu => !_engine.Platform.CursorLocked && _engine.Scene.Ui.Focus.Active;

    /// <summary>The mouse places the pointer; off while a walkthrough's virtual fingers do.</summary>
    public bool PointerFromMouse { get; set; } = true;

    /// <summary>Says whether the scene has a player who walks, so the touch controls offer the stick.</summary>
    public Func<Scene, bool>? WalkingWanted { get; set; }

    /// <summary>Says whether the scene has a player at all (walking or seated), so the overlay offers E and the look pad.</summary>
    public Func<Scene, bool>? ActingWanted { get; set; }

    /// <summary>Says when a keypad is in reach, so the touch controls offer its dial keys.</summary>
    public Func<Scene, bool>? DialsWanted { get; set; }

    /// <summary>The closing screen's exit keys are offered as buttons.</summary>
    public bool ClosingKeys { get; set; }

    private static void DrainKeyQueue(KeyCollector? keys, InputState input, InputBindings? bindings)
    {
        // The queue holds every press since the last frame, even of keys already let go again.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (keys is null || bindings is null)
            {
                continue;
            }
            var key = KeyMap.ToGame((KeyboardKey)code);
            if (key != Key.None)
            {
                input.ReportRawKey(key);
                input.LastDevice = InputDevice.Keyboard;
                keys.TapBound(key, bindings);
            }
        }
    }

    private void MouseButtonToKey(MouseButton button, Key key, InputState input, InputBindings bindings)
    {
        if (Raylib.IsMouseButtonPressed(button))
        {
            input.ReportRawKey(key);
            input.LastDevice = InputDevice.Keyboard;
            _keys.TapBound(key, bindings);
        }
        if (Raylib.IsMouseButtonDown(button))
        {
            _keys.HoldBound(key, bindings);
        }
    }
}
