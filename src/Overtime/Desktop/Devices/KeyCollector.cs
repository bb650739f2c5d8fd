using Overtime.Platform.Input;

namespace Overtime.Desktop.Devices;

/// <summary>
/// Gathers the keys that the desktop's devices (keyboard, mouse, gamepad, touch controls) hold or tapped since
/// the last frame and passes the changes on to the engine as one source: a key two devices hold is one held
/// key, and a key pressed and let go between two frames still arrives as pressed (and released) this frame.
/// Keys held by other sources (an input script) are left alone.
/// </summary>
public sealed class KeyCollector
{
    private readonly bool[] _held = new bool[InputNames.KeyCount];
    private readonly bool[] _down = new bool[InputNames.KeyCount];
    private readonly bool[] _tapped = new bool[InputNames.KeyCount];
    private readonly Key[] _mapped = new Key[InputBindings.MaxMapped];
    private readonly bool[] _swallowed = new bool[InputNames.KeyCount];

    /// <summary>
    /// Keeps a key away from the game until it has been let go: the press that closed an advert must not
    /// also pause the game behind it.
    /// </summary>
    public void Swallow(Key key)
    {
        if (key != Key.None && !_held[(int)key])
        {
            _swallowed[(int)key] = true;
        }
    }

    /// <summary>A device holds the key down now.</summary>
    public void Hold(Key key)
    {
        if (key != Key.None)
        {
            _down[(int)key] = true;
        }
    }

    /// <summary>A device saw the key go down since the last frame, whether or not it is still down.</summary>
    public void Tap(Key key)
    {
        if (key != Key.None)
        {
            _tapped[(int)key] = true;
        }
    }

    /// <summary>A device holds a key or button the player pressed: the keys its bindings give are held.</summary>
    public void HoldBound(Key pressed, InputBindings bindings)
    {
        foreach (var key in Mapped(pressed, bindings))
        {
            Hold(key);
        }
    }

    public void TapBound(Key pressed, InputBindings bindings)
    {
        foreach (var key in Mapped(pressed, bindings))
        {
            Tap(key);
        }
    }

    public void HoldBound(PadButton pressed, InputBindings bindings)
    {
        foreach (var key in Mapped(pressed, bindings))
        {
            Hold(key);
        }
    }

    public void SwallowBound(PadButton pressed, InputBindings bindings)
    {
        foreach (var key in Mapped(pressed, bindings))
        {
            Swallow(key);
        }
    }

    public void TapBound(PadButton pressed, InputBindings bindings)
    {
        foreach (var key in Mapped(pressed, bindings))
        {
            Tap(key);
        }
    }

    // The game keys a press stands for, in the collector's own scratch: no allocation per press.
    private ReadOnlySpan<Key> Mapped(Key pressed, InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return _mapped.AsSpan(0, bindings.MapKey(pressed, _mapped));
    }

    private ReadOnlySpan<Key> Mapped(PadButton pressed, InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return _mapped.AsSpan(0, bindings.MapPad(pressed, _mapped));
    }

    /// <summary>True when the collector told the engine the key is held.</summary>
    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>Writes this frame's changes into the engine's input and starts the next frame empty.</summary>
    public void Apply(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int k = 1; k < _held.Length; k++)
        {
            bool down = _down[k];
            bool tapped = _tapped[k];
            var key = (Key)k;
            if (_swallowed[k])
            {
                _swallowed[k] = down;
                continue;
            }
            if (_held[k])
            {
                if (!down)
                {
                    input.KeyUp(key);
                    _held[k] = false;
                }
                else if (tapped)
                {
                    // Let go and pressed again between two frames: a fresh press.
                    input.KeyUp(key);
                    input.KeyDown(key);
                }
            }
            else if (down || tapped)
            {
                input.KeyDown(key);
                if (down)
                {
                    _held[k] = true;
                }
                else
                {
                    input.KeyUp(key);
                }
            }
        }
        Array.Clear(_down);
        Array.Clear(_tapped);
    }

    /// <summary>Lets go of everything this collector holds (the window lost its focus).</summary>
    public void ReleaseAll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int k = 1; k < _held.Length; k++)
        {
            if (_held[k])
            {
                input.KeyUp((Key)k);
                _held[k] = false;
            }
        }
        Array.Clear(_down);
        Array.Clear(_tapped);
    }
}
