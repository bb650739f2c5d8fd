using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>A UI element the pointer operates: button, toggle, slider, drop-down.</summary>
public abstract class UiControl : UiElement
{
    public bool Interactable = true;

    /// <summary>The pointer is over it (set by the scene's UI while the cursor is free).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The left button went down on it and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A pointer press at a screen point inside the control's rect.</summary>
    internal virtual void PointerDown(Vector2 point, ScreenRect rect)
    {
    }

    /// <summary>The pointer moves while the button is held after a press on this control.</summary>
    internal virtual void PointerDrag(Vector2 point, ScreenRect rect)
    {
    }

    /// <summary>Press and release both on this control.</summary>
    internal virtual void PointerClick()
    {
    }
}

/// <summary>A push button: a click runs its action list, then the code listeners.</summary>
public sealed class UiButton : UiControl
{
    public List<UiAction> ClickActions = [];

    /// <summary>Listeners added in code, after the action list.</summary>
    public event Action? Clicked;

    /// <summary>Runs the click as if it were pressed, interactable or not.</summary>
    public void Press()
    {
        UiActions.Invoke(ClickActions, this);
        Clicked?.Invoke();
    }

    internal override void PointerClick() => Press();
}

/// <summary>An on/off switch. Changing <see cref="IsOn"/> runs the action list and the listeners.</summary>
public sealed class Toggle : UiControl
{
    private bool _isOn;

    public List<UiAction> ChangeActions = [];

    /// <summary>An object shown while on (a check mark), optional.</summary>
    public SceneObject? Checkmark;

    public event Action<bool>? ValueChanged;

    [SceneField]
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            if (Owner is not null && Created)
            {
                UiActions.Invoke(ChangeActions, this, value);
                ValueChanged?.Invoke(value);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected override void OnCreate() => ShowCheckmark();

    internal override void PointerClick() => IsOn = !IsOn;

    private void ShowCheckmark()
    {
        if (Checkmark.IsPresent() && Checkmark!.ActiveSelf != _isOn)
        {
            Checkmark.SetActive(_isOn);
        }
    }
}

/// <summary>
/// A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right). Every change of the value,
/// a clamp to the range included, runs the action list with the new value and then the listeners.
/// </summary>
public sealed class Slider : UiControl
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;

    public List<UiAction> ChangeActions = [];

    public event Action<float>? ValueChanged;

    [SceneField]
    public float Min
    {
        get => _min;
        set
        {
            _min = Finite(value, 0f);
            Reclamp();
        }
    }

    [SceneField]
    public float Max
    {
        get => _max;
        set
        {
            _max = Finite(value, 1f);
            Reclamp();
        }
    }

    [SceneField]
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Reclamp();
        }
    }

    /// <summary>The value, kept within the range (and whole when asked).</summary>
    [SceneField]
    public float Value
    {
        get => Fit(_value);
        set => Set(value, notify: IsLoaded);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            return hi - lo <= 0f ? 0f : (Value - lo) / (hi - lo);
        }
        set
        {
            float lo = MathF.Min(_min, _max);
            float hi = MathF.Max(_min, _max);
            Value = lo + ((hi - lo) * MathUtil.Clamp01(value));
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool IsLoaded => Owner is not null && Created;

    protected override void OnCreate() => _value = Fit(_value);

    internal override void PointerDown(Vector2 point, ScreenRect rect) => PointerDrag(point, rect);

    internal override void PointerDrag(Vector2 point, ScreenRect rect)
    {
        if (rect.Width > 0f)
        {
            NormalizedValue = (point.X - rect.X) / rect.Width;
        }
    }

    private void Set(float value, bool notify)
    {
        float fitted = Fit(Finite(value, _value));
        if (!IsLoaded)
        {
            // Scene data may give the value before the range; it is fitted once the slider exists.
            _value = Finite(value, _value);
            return;
        }
        if (fitted == _value)
        {
            return;
        }
        _value = fitted;
        if (notify)
        {
            UiActions.Invoke(ChangeActions, this, fitted);
            ValueChanged?.Invoke(fitted);
        }
    }

    private void Reclamp()
    {
        if (IsLoaded)
        {
            Set(_value, notify: true);
        }
    }

    private float Fit(float value)
    {
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}

/// <summary>
/// A drop-down list of option texts. A click opens the list below the control; choosing an option sets
/// <see cref="Value"/>, which runs the action list with the index and then the listeners.
/// </summary>
public sealed class Dropdown : UiControl
{
    private int _value;

    public List<string> Options = [];

    public List<UiAction> ChangeActions = [];

    public event Action<int>? ValueChanged;

    /// <summary>True while the option list is shown.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>The chosen option's index, kept within the options.</summary>
    [SceneField]
    public int Value
    {
        get => Fit(_value);
        set
        {
            if (Owner is null || !Created)
            {
                _value = value;
                return;
            }
            int fitted = Fit(value);
            if (fitted == _value)
            {
                return;
            }
            _value = fitted;
            UiActions.Invoke(ChangeActions, this, fitted);
            ValueChanged?.Invoke(fitted);
        }
    }

    /// <summary>The chosen option's text, or empty.</summary>
    public string Caption => Options.Count == 0 ? "" : Options[Fit(_value)] ?? "";

    public void SetValueWithoutNotify(int value) => _value = Fit(value);

    public void Open()
    {
        IsOpen = Options.Count > 0;
        Track();
    }

    public void Close()
    {
        IsOpen = false;
        Track();
    }

    /// <summary>Chooses an option and closes the list.</summary>
    public void Choose(int index)
    {
        Close();
        Value = index;
    }

    protected override void OnCreate() => _value = Fit(_value);

    protected override void OnDisabled() => Close();

    internal override void PointerClick()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    private void Track()
    {
        if (Owner is not null)
        {
            Scene.Ui.TrackOpen(this);
        }
    }

    private int Fit(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
}
