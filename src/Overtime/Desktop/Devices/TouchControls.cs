using System.Numerics;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Desktop.Devices;

/// <summary>One finger on the screen, in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>A round on-screen button that holds a key while a finger is on it.</summary>
public readonly record struct TouchButton(Key Key, string Label, Vector2 Centre, float Radius)
{
    public bool Contains(Vector2 point, float slack = 1f) => Vector2.DistanceSquared(point, Centre) <= Radius * Radius * slack * slack;
}

/// <summary>
/// The on-screen controls, only those the screen needs: where the player walks, a stick at the bottom left, a
/// look pad over the right half and a cluster of buttons (E, Space, Left Shift, Left Control) at the bottom
/// right; elsewhere (menus, the intro, the end screens) Space alone; always Escape at the top right. While a
/// keypad is in reach a row of its dial keys (T, Y, U, I), and on the closing screen a row with its exit keys
/// (Left Alt, Q, G, Z, O, P). A finger keeps the control it landed on until it lifts. Fingers that land on
/// nothing pass through as the pointer, so taps reach the menu signs, lists and buttons as clicks.
/// </summary>
public sealed class TouchControls
{
    public const int MaxTouches = 10;

    /// <summary>The look pad turns a drag a little faster than a mouse, as a thumb travels less.</summary>
    public const float LookGain = 1.5f;

    public const float StickDeadZone = 0.12f;

    private static readonly (Key Key, string Label)[] MainKeys =
    [
        (Key.E, "E"),
        (Key.Space, "Space"),
        (Key.LeftShift, "Shift"),
        (Key.LeftControl, "Ctrl"),
        (Key.Escape, "Esc"),
    ];

    private static readonly (Key Key, string Label)[] DialKeys =
    [
        (Key.T, "T"),
        (Key.Y, "Y"),
        (Key.U, "U"),
        (Key.I, "I"),
    ];

    private static readonly (Key Key, string Label)[] ClosingKeys =
    [
        (Key.LeftAlt, "Alt"),
        (Key.Q, "Q"),
        (Key.G, "G"),
        (Key.Z, "Z"),
        (Key.O, "O"),
        (Key.P, "P"),
    ];

    // The main keys, the dials and the exit keys.
    private const int MostButtons = 5 + 4 + 6;

    private readonly TouchButton[] _buttons = new TouchButton[MostButtons];
    private readonly bool[] _buttonHeld = new bool[MostButtons];
    private readonly bool[] _buttonTapped = new bool[MostButtons];
    private readonly Finger[] _fingers = new Finger[MaxTouches];
    private int _fingerCount;
    private Vector2 _lookDelta;

    private enum Role : byte
    {
        Pass,
        Stick,
        Look,
        Button,
    }

    public Vector2 StickCentre { get; private set; }

    public float StickRadius { get; private set; }

    public ScreenRect LookPad { get; private set; }

    public int ButtonCount { get; private set; }

    /// <summary>The buttons laid out for the current screen.</summary>
    public ReadOnlySpan<TouchButton> Buttons => new(_buttons, 0, ButtonCount);

    /// <summary>The stick's throw, -1..1 each way, y up (forward).</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Where the stick's knob is drawn.</summary>
    public Vector2 StickKnob => StickCentre + (new Vector2(Stick.X, -Stick.Y) * StickRadius);

    /// <summary>Pixels dragged on the look pad since the last <see cref="Apply"/> (y down).</summary>
    public Vector2 LookDelta => _lookDelta;

    /// <summary>The look pad takes fingers only while the view is being looked around (the cursor is locked).</summary>
    public bool LookEnabled { get; set; }

    /// <summary>A finger that landed on no control, as the pointer: its position and whether there is one.</summary>
    public bool HasPassThrough { get; private set; }

    public Vector2 PassThrough { get; private set; }

    /// <summary>True while some finger is held by a control (so it is not also a click).</summary>
    public bool HasCapture { get; private set; }

    public bool IsHeld(int button) => _buttonHeld[button];

    /// <summary>Rows at the top that the banner's strip keeps; the Escape button sits below them.</summary>
    public float TopInset { get; set; }

    /// <summary>The player walks here: the stick, Shift and Ctrl are offered.</summary>
    public bool Walking { get; set; } = true;

    /// <summary>The player is in play here, walking or seated: E and the look pad are offered.</summary>
    public bool Acting { get; set; } = true;

    /// <summary>A keypad is in reach: its dial keys are offered.</summary>
    public bool Dials { get; set; }

    /// <summary>True when the stick is offered.</summary>
    public bool StickShown => Walking;

    /// <summary>Places the controls for a screen size; the closing screen adds its row of exit keys.</summary>
    public void Arrange(float width, float height, bool closingKeys)
    {
        float u = MathF.Max(0.4f, MathF.Min(width, height) / 720f);
        StickRadius = 110f * u;
        StickCentre = new Vector2(60f * u + StickRadius, height - (60f * u) - StickRadius);
        LookPad = new ScreenRect(width * 0.5f, 0f, width * 0.5f, height);
        float r = 52f * u;
        var space = new Vector2(width - (50f * u) - (1.15f * r), height - (50f * u) - (1.15f * r));
        int n = 0;
        if (Acting || Walking)
        {
            _buttons[n++] = new TouchButton(MainKeys[0].Key, MainKeys[0].Label, space + new Vector2(-2.7f * r, 0f), r);
        }
        _buttons[n++] = new TouchButton(MainKeys[1].Key, MainKeys[1].Label, space, r * 1.15f);
        if (Walking)
        {
            _buttons[n++] = new TouchButton(MainKeys[2].Key, MainKeys[2].Label, space + new Vector2(0f, -2.6f * r), r * 0.85f);
            _buttons[n++] = new TouchButton(MainKeys[3].Key, MainKeys[3].Label, space + new Vector2(-2.4f * r, -2.4f * r), r * 0.75f);
        }
        _buttons[n++] = new TouchButton(MainKeys[4].Key, MainKeys[4].Label, new Vector2(width - (30f * u) - (r * 0.7f), TopInset + (30f * u) + (r * 0.7f)), r * 0.7f);
        if (Dials)
        {
            n = ArrangeDials(width, height, u, n);
        }
        if (closingKeys)
        {
            float cr = 40f * u;
            float gap = cr * 2.6f;
            float x0 = (width * 0.5f) - (gap * (ClosingKeys.Length - 1) * 0.5f);
            float y = height - (40f * u) - cr;
            for (int i = 0; i < ClosingKeys.Length; i++)
            {
                _buttons[n++] = new TouchButton(ClosingKeys[i].Key, ClosingKeys[i].Label, new Vector2(x0 + (i * gap), y), cr);
            }
        }
        ButtonCount = n;
    }

    // A row of the four dials at the bottom in the middle; where that would touch the stick or the cluster (a
    // narrow screen), the row goes up above them.
    private int ArrangeDials(float width, float height, float u, int n)
    {
        float dr = 40f * u;
        float gap = dr * 2.6f;
        float x0 = (width * 0.5f) - (gap * (DialKeys.Length - 1) * 0.5f);
        float y = height - (40f * u) - dr;
        if (RowTouches(x0, y, gap, dr, n))
        {
            float top = StickCentre.Y - StickRadius;
            for (int i = 0; i < n; i++)
            {
                // The cluster at the bottom; Escape stands alone at the top.
                if (_buttons[i].Centre.Y > height * 0.5f)
                {
                    top = MathF.Min(top, _buttons[i].Centre.Y - _buttons[i].Radius);
                }
            }
            y = top - (30f * u) - dr;
        }
        for (int i = 0; i < DialKeys.Length; i++)
        {
            _buttons[n++] = new TouchButton(DialKeys[i].Key, DialKeys[i].Label, new Vector2(x0 + (i * gap), y), dr);
        }
        return n;
    }

    private bool RowTouches(float x0, float y, float gap, float radius, int placed)
    {
        for (int i = 0; i < DialKeys.Length; i++)
        {
            var centre = new Vector2(x0 + (i * gap), y);
            if (Vector2.Distance(centre, StickCentre) <= radius + (StickRadius * 1.4f))
            {
                return true;
            }
            for (int b = 0; b < placed; b++)
            {
                if (Vector2.Distance(centre, _buttons[b].Centre) <= (radius + _buttons[b].Radius) * 1.15f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Follows the fingers: new ones take the control under them, lifted ones let go. May run several times a frame.</summary>
    public void Update(ReadOnlySpan<TouchPoint> touches)
    {
        for (int f = 0; f < _fingerCount; f++)
        {
            _fingers[f].Seen = false;
        }
        for (int t = 0; t < touches.Length; t++)
        {
            var touch = touches[t];
            int f = FindFinger(touch.Id);
            if (f < 0)
            {
                if (_fingerCount == MaxTouches)
                {
                    continue;
                }
                f = _fingerCount++;
                _fingers[f] = Land(touch);
            }
            ref var finger = ref _fingers[f];
            finger.Seen = true;
            if (finger.Role == Role.Look)
            {
                _lookDelta += touch.Position - finger.Last;
            }
            finger.Last = touch.Position;
        }
        int write = 0;
        for (int f = 0; f < _fingerCount; f++)
        {
            if (_fingers[f].Seen)
            {
                _fingers[write++] = _fingers[f];
            }
        }
        _fingerCount = write;
        Summarise();
    }

    /// <summary>Lets go of everything (the controls were hidden or the window lost its focus).</summary>
    public void Reset()
    {
        _fingerCount = 0;
        _lookDelta = Vector2.Zero;
        Array.Clear(_buttonTapped);
        Summarise();
    }

    /// <summary>Passes this frame's keys to the collector and the stick and look pad to the axes.</summary>
    public void Apply(KeyCollector keys, InputState input, float frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(input);
        for (int i = 0; i < ButtonCount; i++)
        {
            if (_buttonTapped[i])
            {
                keys.Tap(_buttons[i].Key);
            }
            if (_buttonHeld[i])
            {
                keys.Hold(_buttons[i].Key);
            }
        }
        input.AddAxis(Axis.Horizontal, Stick.X);
        input.AddAxis(Axis.Vertical, Stick.Y);
        var look = LookSpeed.FromPixels(_lookDelta, frameSeconds) * LookGain;
        input.AddAxis(Axis.MouseX, look.X);
        input.AddAxis(Axis.MouseY, look.Y);
        // Taps and drags are kept until a frame takes them, so one that starts and ends between frames counts.
        Array.Clear(_buttonTapped);
        _lookDelta = Vector2.Zero;
    }

    private int FindFinger(int id)
    {
        for (int f = 0; f < _fingerCount; f++)
        {
            if (_fingers[f].Id == id)
            {
                return f;
            }
        }
        return -1;
    }

    private Finger Land(TouchPoint touch)
    {
        var finger = new Finger { Id = touch.Id, Last = touch.Position, Role = Role.Pass, Button = -1 };
        for (int i = 0; i < ButtonCount; i++)
        {
            if (_buttons[i].Contains(touch.Position, 1.15f))
            {
                finger.Role = Role.Button;
                finger.Button = i;
                _buttonTapped[i] = true;
                return finger;
            }
        }
        if (StickShown && Vector2.Distance(touch.Position, StickCentre) <= StickRadius * 1.4f)
        {
            finger.Role = Role.Stick;
            finger.Origin = StickCentre;
        }
        else if (LookEnabled && (Acting || Walking) && LookPad.Contains(touch.Position))
        {
            finger.Role = Role.Look;
        }
        return finger;
    }

    private void Summarise()
    {
        Array.Clear(_buttonHeld);
        Stick = Vector2.Zero;
        HasCapture = false;
        HasPassThrough = false;
        for (int f = 0; f < _fingerCount; f++)
        {
            ref readonly var finger = ref _fingers[f];
            switch (finger.Role)
            {
                case Role.Button:
                    _buttonHeld[finger.Button] = true;
                    HasCapture = true;
                    break;
                case Role.Stick:
                    var v = (finger.Last - finger.Origin) / MathF.Max(1f, StickRadius);
                    float length = v.Length();
                    // A thumb never rests dead centre: a small throw is no throw.
                    v = length < StickDeadZone ? Vector2.Zero : v / length * MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
                    Stick = new Vector2(v.X, -v.Y);
                    HasCapture = true;
                    break;
                case Role.Look:
                    HasCapture = true;
                    break;
                default:
                    if (!HasPassThrough)
                    {
                        HasPassThrough = true;
                        PassThrough = finger.Last;
                    }
                    break;
            }
        }
    }

    private struct Finger
    {
        public int Id;
        public Role Role;
        public int Button;
        public Vector2 Origin;
        public Vector2 Last;
        public bool Seen;
    }
}
