using System.Numerics;

namespace Overtime.Platform.Input;

/// <summary>A source of input polled once per frame: keyboard and mouse, gamepad, touch overlay, a script.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// What the player does this frame: keys pressed this frame, held and released this frame, the axes and the pointer.
/// Sources write into it during the input phase; components read it.
/// "Mouse X" and "Mouse Y" are speeds (units per second), so components multiply them by the frame time.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[InputNames.KeyCount];
    private readonly bool[] _pressed = new bool[InputNames.KeyCount];
    private readonly bool[] _released = new bool[InputNames.KeyCount];
    private readonly float[] _axes = new float[4];
    private readonly List<IInputSource> _sources = [];

    public Vector2 PointerPosition { get; set; }

    /// <summary>True when a pointer (mouse or touch) is over the window.</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>Keys also drive the movement axes (W/S and arrows to "Vertical", A/D to "Horizontal").</summary>
    public bool KeysDriveAxes { get; set; } = true;

    /// <summary>The device the player touched last (set by the desktop's devices), so hints name its buttons.</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>The key the player pressed this frame before any binding (the controls page listens to it).</summary>
    public Key RawKeyPressed { get; private set; }

    /// <summary>The pad button the player pressed this frame, before any binding.</summary>
    public PadButton RawPadPressed { get; private set; }

    /// <summary>A device reports a key as pressed on it, before the bindings turn it into the game's keys.</summary>
    public void ReportRawKey(Key key)
    {
        if (RawKeyPressed == Key.None)
        {
            RawKeyPressed = key;
        }
    }

    public void ReportRawPad(PadButton button)
    {
        if (RawPadPressed == PadButton.None)
        {
            RawPadPressed = button;
        }
    }

    public IReadOnlyList<IInputSource> Sources => _sources;

    public void AddSource(IInputSource source) => _sources.Add(source);

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public bool IsPressed(Key key) => _pressed[(int)key];

    public bool IsHeld(Key key) => _held[(int)key];

    public bool IsReleased(Key key) => _released[(int)key];

    public float GetAxis(Axis axis) => _axes[(int)axis];

    /// <summary>An axis by the name the components use ("Horizontal", "Mouse X"); 0 for an unknown name.</summary>
    public float GetAxis(string name) => InputNames.ParseAxis(name) is { } axis ? _axes[(int)axis] : 0f;

    /// <summary>A source reports a key going down; a down and an up in the same frame still count as a press.</summary>
    public void KeyDown(Key key)
    {
        if (!_held[(int)key])
        {
            _pressed[(int)key] = true;
        }
        _held[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (_held[(int)key])
        {
            _released[(int)key] = true;
        }
        _held[(int)key] = false;
    }

    /// <summary>Adds to an axis for this frame; movement axes are clamped to -1..1 after all sources.</summary>
    public void AddAxis(Axis axis, float value) => _axes[(int)axis] += value;

    /// <summary>Lets go of every key, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i])
            {
                _held[i] = false;
                _released[i] = true;
            }
        }
    }

    /// <summary>
    /// Starts a new frame of this state from one source alone, without the keys driving the axes: a scratch
    /// state that a device layer reads what a script does from, before passing it on as that device.
    /// </summary>
    public void Capture(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_axes);
        RawKeyPressed = Key.None;
        RawPadPressed = PadButton.None;
        source.Poll(this);
    }

    internal void Update()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_axes);
        RawKeyPressed = Key.None;
        RawPadPressed = PadButton.None;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Poll(this);
        }
        if (KeysDriveAxes)
        {
            _axes[(int)Axis.Vertical] += Digital(Key.W, Key.UpArrow) - Digital(Key.S, Key.DownArrow);
            _axes[(int)Axis.Horizontal] += Digital(Key.D, Key.RightArrow) - Digital(Key.A, Key.LeftArrow);
        }
        _axes[(int)Axis.Vertical] = Math.Clamp(_axes[(int)Axis.Vertical], -1f, 1f);
        _axes[(int)Axis.Horizontal] = Math.Clamp(_axes[(int)Axis.Horizontal], -1f, 1f);
    }

    private float Digital(Key a, Key b) => _held[(int)a] || _held[(int)b] ? 1f : 0f;
}
