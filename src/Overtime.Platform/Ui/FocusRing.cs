using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Ui;

/// <summary>An object of the 3D world the focus ring can rest on and press, as a menu sign.</summary>
public interface IFocusable
{
    /// <summary>What a click on it does.</summary>
    void Click();
}

/// <summary>One thing the focus ring can rest on: a UI control, or a sign of the 3D menu seen by the camera.</summary>
public readonly record struct FocusTarget(SceneObject Target, UiControl? Control, Component? Clickable, ScreenRect Rect);

/// <summary>
/// Menus without a mouse: while the pointer is free, the arrow keys move a focus ring over the scene's UI
/// controls and its 3D signs (to the nearest one that way), Tab and Shift+Tab step through them in reading order,
/// Return presses the one in focus, and Escape backs out (closes an open list, or presses a sign or button named
/// "Back"). On a slider, left and right move the value; on an open list, up and down choose the row. The
/// gamepad gives the same keys while the ring is in use. Nothing happens while the view holds the pointer.
/// </summary>
public sealed class FocusRing
{
    /// <summary>The object name of the target that Escape presses.</summary>
    public const string BackName = "Back";

    private readonly Scene _scene;
    private readonly List<FocusTarget> _targets = [];
    private readonly List<UiControl> _controls = [];
    private readonly List<Component> _components = [];
    private readonly Vector3[] _corners = new Vector3[8];
    private long _gatheredFrame = -1;
    private int _option = -1;

    internal FocusRing(Scene scene) => _scene = scene;

    /// <summary>The object in focus, or null before the first key.</summary>
    public SceneObject? Current { get; private set; }

    /// <summary>True once a key moved the ring in this scene, until the mouse is used again.</summary>
    public bool Shown { get; set; }

    /// <summary>The row of an open list the ring rests on, or -1.</summary>
    public int Option => _option;

    /// <summary>True while the ring has something to rest on: the pointer is free and there are targets.</summary>
    public bool Active
    {
        get
        {
            if (_scene.Engine.Platform.CursorLocked)
            {
                return false;
            }
            Gather();
            return _targets.Count > 0;
        }
    }

    /// <summary>The targets as last gathered.</summary>
    public IReadOnlyList<FocusTarget> Targets
    {
        get
        {
            Gather();
            return _targets;
        }
    }

    /// <summary>Where an object comes in Tab's reading order among the targets, or -1 when it is none.</summary>
    public int ReadingIndexOf(SceneObject? obj)
    {
        Gather();
        int i = IndexOf(obj);
        return i < 0 ? -1 : ReadingRank(i);
    }

    /// <summary>The focused target's screen rect, if it is still a target.</summary>
    public bool TryCurrentRect(out ScreenRect rect)
    {
        Gather();
        int i = IndexOf(Current);
        rect = i < 0 ? default : _targets[i].Rect;
        if (i >= 0 && _option >= 0 && _targets[i].Control is Dropdown { IsOpen: true } open)
        {
            rect = _scene.Ui.OptionRect(open, _option);
        }
        return i >= 0;
    }

    /// <summary>Reads this frame's keys; runs at the UI step, before any component's frame.</summary>
    internal void Step()
    {
        var input = _scene.Engine.Input;
        if (_scene.Engine.Platform.CursorLocked || !AnyKey(input))
        {
            return;
        }
        _gatheredFrame = -1;
        Gather();
        if (_targets.Count == 0)
        {
            return;
        }
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.IsPressed(Key.Escape))
        {
            Back();
        }
        else if (input.IsPressed(Key.Tab))
        {
            Step(shift ? -1 : 1);
        }
        else if (input.IsPressed(Key.Enter))
        {
            Press();
        }
        else if (input.IsPressed(Key.UpArrow))
        {
            Move(new Vector2(0f, -1f));
        }
        else if (input.IsPressed(Key.DownArrow))
        {
            Move(new Vector2(0f, 1f));
        }
        else if (input.IsPressed(Key.LeftArrow))
        {
            Move(new Vector2(-1f, 0f));
        }
        else if (input.IsPressed(Key.RightArrow))
        {
            Move(new Vector2(1f, 0f));
        }
    }

    /// <summary>Moves the ring to the nearest target in a screen direction (y down); the first key only shows it.</summary>
    public void Move(Vector2 direction)
    {
        Gather();
        int i = IndexOf(Current);
        if (i < 0 || !Shown)
        {
            FocusFirst(i);
            return;
        }
        var target = _targets[i];
        if (target.Control is Dropdown { IsOpen: true } open && direction.Y != 0f)
        {
            _option = Math.Clamp((_option < 0 ? open.Value : _option) + (direction.Y > 0f ? 1 : -1), 0, Math.Max(0, open.Options.Count - 1));
            return;
        }
        if (target.Control is Slider slider && direction.X != 0f)
        {
            Nudge(slider, direction.X > 0f ? 1 : -1);
            return;
        }
        int best = Nearest(i, direction);
        if (best >= 0)
        {
            Focus(best);
        }
    }

    /// <summary>Tab: the next target in reading order (or the one before).</summary>
    public void Step(int by)
    {
        Gather();
        int i = IndexOf(Current);
        if (i < 0 || !Shown)
        {
            FocusFirst(i);
            return;
        }
        int order = ReadingRank(i);
        int next = (order + by + _targets.Count) % _targets.Count;
        Focus(ByRank(next));
    }

    /// <summary>Return: presses what the ring rests on as a click would.</summary>
    public void Press()
    {
        Gather();
        int i = IndexOf(Current);
        if (i < 0 || !Shown)
        {
            FocusFirst(i);
            return;
        }
        var target = _targets[i];
        var ui = _scene.Ui;
        if (target.Control is Dropdown { IsOpen: true } && _option >= 0)
        {
            ui.Choose(target.Target, _option);
            _option = -1;
        }
        else if (target.Control is not null)
        {
            ui.Click(target.Target, new Vector2(0.5f, 0.5f));
            _option = target.Control is Dropdown { IsOpen: true } d ? d.Value : -1;
        }
        else if (target.Clickable is not null)
        {
            _scene.Engine.Guard(target.Clickable, "click", static c => ((IFocusable)c).Click());
        }
        _gatheredFrame = -1;
    }

    /// <summary>Escape: closes an open list, or presses the scene's "Back" target when there is one.</summary>
    public bool Back()
    {
        Gather();
        int i = IndexOf(Current);
        if (i >= 0 && _targets[i].Control is Dropdown { IsOpen: true } open)
        {
            open.Close();
            _option = -1;
            return true;
        }
        for (int t = 0; t < _targets.Count; t++)
        {
            if (_targets[t].Target.Name == BackName)
            {
                Current = _targets[t].Target;
                Shown = true;
                Press();
                return true;
            }
        }
        return false;
    }

    private static bool AnyKey(InputState input) =>
        input.IsPressed(Key.Escape) || input.IsPressed(Key.Tab) || input.IsPressed(Key.Enter)
        || input.IsPressed(Key.UpArrow) || input.IsPressed(Key.DownArrow) || input.IsPressed(Key.LeftArrow) || input.IsPressed(Key.RightArrow);

    private void FocusFirst(int current)
    {
        Shown = true;
        Focus(current >= 0 ? current : ByRank(0));
    }

    private void Focus(int i)
    {
        Current = _targets[i].Target;
        Shown = true;
        _option = -1;
    }

    private static void Nudge(Slider slider, int sign)
    {
        float range = MathF.Abs(slider.Max - slider.Min);
        float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f;
        slider.Value += sign * step * (slider.Max >= slider.Min ? 1f : -1f);
    }

    // The target whose centre lies most nearly that way: distance along the direction plus twice the distance
    // across it, so a sign straight below beats a nearer one off to the side.
    private int Nearest(int from, Vector2 direction)
    {
        var origin = _targets[from].Rect.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int t = 0; t < _targets.Count; t++)
        {
            if (t == from)
            {
                continue;
            }
            var d = _targets[t].Rect.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best;
    }

    private int ReadingRank(int index)
    {
        int rank = 0;
        for (int t = 0; t < _targets.Count; t++)
        {
            if (t != index && ReadsBefore(_targets[t].Rect, _targets[index].Rect, t, index))
            {
                rank++;
            }
        }
        return rank;
    }

    private int ByRank(int rank)
    {
        for (int t = 0; t < _targets.Count; t++)
        {
            if (ReadingRank(t) == rank)
            {
                return t;
            }
        }
        return 0;
    }

    // Rows first (centres within half a height count as one row), then left to right, then tree order.
    private static bool ReadsBefore(ScreenRect a, ScreenRect b, int ia, int ib)
    {
        float dy = a.Center.Y - b.Center.Y;
        float row = MathF.Min(a.Height, b.Height) * 0.5f;
        if (MathF.Abs(dy) > row)
        {
            return dy < 0f;
        }
        float dx = a.Center.X - b.Center.X;
        return dx != 0f ? dx < 0f : ia < ib;
    }

    private int IndexOf(SceneObject? obj)
    {
        if (obj is null)
        {
            return -1;
        }
        for (int t = 0; t < _targets.Count; t++)
        {
            if (ReferenceEquals(_targets[t].Target, obj))
            {
                return t;
            }
        }
        return -1;
    }

    private void Gather()
    {
        long frame = _scene.Engine.Time.FrameCount;
        if (frame == _gatheredFrame)
        {
            return;
        }
        _gatheredFrame = frame;
        _targets.Clear();
        var ui = _scene.Ui;
        _controls.Clear();
        _scene.FindAll(_controls);
        foreach (var control in _controls)
        {
            if (ui.CanOperate(control))
            {
                _targets.Add(new FocusTarget(control.Owner, control, null, ui.ScreenRectOf(control.Owner)));
            }
        }
        var camera = _scene.MainCamera;
        if (camera is null)
        {
            return;
        }
        _components.Clear();
        _scene.FindAll(_components);
        foreach (var c in _components)
        {
            if (c is IFocusable && c.IsActiveAndEnabled && c.Owner.ActiveInHierarchy && OnScreen(camera, c.Owner, out var rect))
            {
                _targets.Add(new FocusTarget(c.Owner, null, c, rect));
            }
        }
    }

    // A sign counts when its collider's box is in front of the camera and its middle is on the screen.
    private bool OnScreen(Camera camera, SceneObject obj, out ScreenRect rect)
    {
        rect = default;
        var collider = obj.GetComponent<Collider>();
        if (collider is null || !collider.IsActiveAndEnabled)
        {
            return false;
        }
        var p = _scene.Engine.Platform;
        var min = collider.BoundsMin;
        var max = collider.BoundsMax;
        for (int i = 0; i < 8; i++)
        {
            _corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var corner in _corners)
        {
            if (!camera.WorldToScreenPoint(corner, out var pixel))
            {
                return false;
            }
            lo = Vector2.Min(lo, pixel);
            hi = Vector2.Max(hi, pixel);
        }
        rect = new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        var c = rect.Center;
        return c.X >= 0f && c.Y >= 0f && c.X <= p.ScreenWidth && c.Y <= p.ScreenHeight;
    }
}
