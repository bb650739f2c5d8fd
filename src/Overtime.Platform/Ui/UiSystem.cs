using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Platform.Ui;

/// <summary>What lies under a screen point.</summary>
public readonly record struct UiHit(UiElement? Element, UiControl? Control, bool Interactable, Dropdown? Dropdown, int Option)
{
    /// <summary>The point is over some UI (which then takes the pointer from whatever lies behind).</summary>
    public bool Blocked => Element is not null;

    /// <summary>The point is over a row of an open drop-down list.</summary>
    public bool IsOption => Dropdown is not null && Option >= 0;

    /// <summary>The control the pointer would operate, or null.</summary>
    public UiControl? Usable => Control is not null && Interactable && Control.Interactable ? Control : null;
}

/// <summary>One element to draw: its screen rect, combined opacity and the canvas scale. Option ≥ 0 marks a row of an open drop-down.</summary>
public readonly record struct UiDrawItem(UiElement Element, ScreenRect Rect, float Alpha, float Scale, Canvas Canvas, int Option);

/// <summary>
/// The UI of one scene: its canvases, layout, pointer hit tests and clicks, and the overlay labels drawn this
/// frame. The mouse is handled at the frame's UI pointer step, before any component's frame.
/// </summary>
public sealed class UiSystem : IFrameStepService
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = [];
    private long _sequence;
    private bool _sortDirty;
    private long _pointerFrame = -1;
    private Dropdown? _pressedDropdown;
    private int _pressedOption = -1;

    internal UiSystem(Scene scene)
    {
        _scene = scene;
        Focus = new FocusRing(scene);
    }

    /// <summary>The ring that keys and pad buttons move over the controls and signs when there is no mouse.</summary>
    public FocusRing Focus { get; }

    void IFrameStepService.RunStep(FrameStep at)
    {
        // A scene without a live canvas has no UI to point at.
        if (at == FrameStep.UiPointer && _canvases.Count > 0)
        {
            Focus.Step();
            ProcessPointer();
        }
    }

    /// <summary>Live canvases in draw order: lowest sort order first, the top-most last.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Sort();
            return _canvases;
        }
    }

    /// <summary>The control under the pointer, if it can be operated.</summary>
    public UiControl? Hovered { get; private set; }

    /// <summary>The control the left button went down on, until it is released.</summary>
    public UiControl? Pressed { get; private set; }

    /// <summary>The pointer was over some UI in the last pointer update.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The drop-down whose list is open, if any.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    public OverlayLabels Overlay { get; } = new();

    /// <summary>The overlay labels drawn during the current frame.</summary>
    public ReadOnlySpan<OverlayLabel> OverlayThisFrame => Overlay.For(_scene.Engine.Time.FrameCount);

    /// <summary>Draws a label for this frame only, in pixels of the UI's area (below a reserved top strip).</summary>
    public void DrawOverlayLabel(ScreenRect rect, string text, int fontSize, Vector4 color, TextAlign alignment = TextAlign.TopLeft) =>
        Overlay.Draw(_scene.Engine.Time.FrameCount, new OverlayLabel(rect with { Y = rect.Y + _scene.Engine.Platform.UiTop }, text ?? "", fontSize, color, alignment));

    /// <summary>The canvas an object is drawn on, or null when it is on none.</summary>
    public Canvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }
        return null;
    }

    /// <summary>An object's rectangle in screen pixels; an object on no canvas gets the whole screen.</summary>
    public ScreenRect ScreenRectOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var canvas = CanvasOf(obj);
        return canvas is null ? Screen : RectUnder(obj, canvas.Owner, Screen, canvas.Scale);
    }

    /// <summary>The screen rect of one row of a drop-down's option list (rows hang below the control).</summary>
    public ScreenRect OptionRect(Dropdown dropdown, int index)
    {
        ArgumentNullException.ThrowIfNull(dropdown);
        var r = ScreenRectOf(dropdown.Owner);
        return new ScreenRect(r.X, r.Bottom + (index * r.Height), r.Width, r.Height);
    }

    /// <summary>True when the object is drawn: active, on a live canvas, with its canvas active.</summary>
    public bool IsShown(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var canvas = CanvasOf(obj);
        return obj.ActiveInHierarchy && canvas is not null && canvas.IsActiveAndEnabled;
    }

    /// <summary>The top-most element under a screen point: an open drop-down list first, then canvases from the top.</summary>
    public UiHit HitTest(Vector2 point)
    {
        var open = OpenDropdown;
        if (open is not null)
        {
            if (!open.IsOpen || !open.IsActiveAndEnabled || !IsShown(open.Owner))
            {
                CloseDropdown();
            }
            else
            {
                for (int i = 0; i < open.Options.Count; i++)
                {
                    if (OptionRect(open, i).Contains(point))
                    {
                        return new UiHit(open, open, Interactable: true, open, i);
                    }
                }
            }
        }
        Sort();
        var screen = Screen;
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            var hit = HitUnder(canvas.Owner, canvas.Owner, point, screen, canvas.Scale, interactable: true);
            if (hit.Element is not null)
            {
                return hit;
            }
        }
        return new UiHit(null, null, false, null, -1);
    }

    /// <summary>Everything to draw this frame, canvas by canvas from the bottom, each in tree order.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Sort();
        var screen = Screen;
        for (int c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            DrawUnder(canvas.Owner, canvas, screen, canvas.Scale, 1f, into);
            var open = OpenDropdown;
            if (open is not null && open.IsOpen && open.IsActiveAndEnabled && CanvasOf(open.Owner) == canvas)
            {
                // The open list lies over the rest of its canvas.
                float alpha = AlphaOf(open.Owner);
                for (int i = 0; i < open.Options.Count; i++)
                {
                    into.Add(new UiDrawItem(open, OptionRect(open, i), alpha, canvas.Scale, canvas, i));
                }
            }
        }
    }

    /// <summary>The combined opacity of the fade groups on an object and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var group = o.GetComponent<FadeGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
            }
        }
        return alpha;
    }

    /// <summary>
    /// Hover, press, drag and click from the mouse, at most once per frame. Nothing happens while the cursor is
    /// locked to the view.
    /// </summary>
    public void ProcessPointer()
    {
        long frame = _scene.Engine.Time.FrameCount;
        if (frame == _pointerFrame)
        {
            return;
        }
        _pointerFrame = frame;
        var engine = _scene.Engine;
        var input = engine.Input;
        bool free = !engine.Platform.CursorLocked && input.PointerPresent;
        if (!free)
        {
            PointerOverUi = false;
            SetHovered(null);
            ReleasePress(click: false, default);
            return;
        }
        var point = input.PointerPosition;
        var hit = HitTest(point);
        PointerOverUi = hit.Blocked;
        SetHovered(hit.IsOption ? null : hit.Usable);
        if (input.IsPressed(Key.MouseLeft))
        {
            Press(hit, point);
        }
        else if (Pressed is not null && input.IsHeld(Key.MouseLeft))
        {
            if (Pressed.IsActiveAndEnabled && Pressed.Owner.ActiveInHierarchy)
            {
                Drag(Pressed, point, ScreenRectOf(Pressed.Owner));
            }
        }
        if (input.IsReleased(Key.MouseLeft))
        {
            ReleasePress(click: true, hit);
        }
    }

    /// <summary>
    /// Operates a control by its object as a click at a point of its rect (fractions, 0,0 top left) would:
    /// a button runs, a toggle flips, a slider takes the value under the point, a drop-down opens or closes.
    /// False when the object carries no control or it cannot be operated (hidden, not interactable, or in a
    /// group that lets the pointer through).
    /// </summary>
    public bool Click(SceneObject obj, Vector2 unit)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var control = ControlOn(obj);
        if (control is null || !CanOperate(control))
        {
            return false;
        }
        var rect = ScreenRectOf(obj);
        Down(control, rect.PointAt(unit), rect);
        ClickOn(control);
        if (control is Dropdown dropdown)
        {
            TrackOpen(dropdown);
        }
        return true;
    }

    /// <summary>Chooses an option of a drop-down as a user would; false when it cannot be operated.</summary>
    public bool Choose(SceneObject obj, int index)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var dropdown = obj.GetComponent<Dropdown>();
        if (dropdown is null || !CanOperate(dropdown) || index < 0 || index >= dropdown.Options.Count)
        {
            return false;
        }
        ChooseOn(dropdown, index);
        TrackOpen(dropdown);
        return true;
    }

    /// <summary>True when a user could operate the control: shown, interactable, and in groups that take the pointer.</summary>
    public bool CanOperate(UiControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (!control.IsActiveAndEnabled || !control.Interactable || !IsShown(control.Owner))
        {
            return false;
        }
        for (var o = control.Owner; o is not null; o = o.Parent)
        {
            var group = o.GetComponent<FadeGroup>();
            if (group is not null && group.IsActiveAndEnabled && (!group.Interactable || !group.BlocksRaycasts))
            {
                return false;
            }
        }
        return true;
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Sequence = ++_sequence;
            _canvases.Add(canvas);
            _sortDirty = true;
        }
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        if (_canvases.Count == 0)
        {
            // No canvas is left to run the pointer update, so nothing may stay hovered or pressed.
            PointerOverUi = false;
            SetHovered(null);
            ReleasePress(click: false, default);
        }
    }

    private ScreenRect Screen => Area;

    /// <summary>Where the UI is laid out: the screen less the strips the platform keeps for itself (the banner).</summary>
    public ScreenRect Area
    {
        get
        {
            var p = _scene.Engine.Platform;
            return new ScreenRect(0f, p.UiTop, p.ScreenWidth, p.UiHeight);
        }
    }

    private void Press(UiHit hit, Vector2 point)
    {
        ReleasePress(click: false, default);
        if (hit.IsOption)
        {
            _pressedDropdown = hit.Dropdown;
            _pressedOption = hit.Option;
            return;
        }
        var open = OpenDropdown;
        if (open is not null && hit.Control != open)
        {
            // A press anywhere off an open list closes it and does nothing else.
            CloseDropdown();
            return;
        }
        var control = hit.Usable;
        if (control is null)
        {
            return;
        }
        Pressed = control;
        control.IsPressed = true;
        Down(control, point, ScreenRectOf(control.Owner));
    }

    private void ReleasePress(bool click, UiHit hit)
    {
        if (_pressedDropdown is not null)
        {
            var dropdown = _pressedDropdown;
            int option = _pressedOption;
            _pressedDropdown = null;
            _pressedOption = -1;
            if (click && hit.IsOption && hit.Dropdown == dropdown && hit.Option == option && dropdown.IsActiveAndEnabled)
            {
                ChooseOn(dropdown, option);
                TrackOpen(dropdown);
            }
        }
        var pressed = Pressed;
        if (pressed is null)
        {
            return;
        }
        Pressed = null;
        pressed.IsPressed = false;
        if (click && !hit.IsOption && hit.Usable == pressed && pressed.IsActiveAndEnabled)
        {
            ClickOn(pressed);
            if (pressed is Dropdown dropdown)
            {
                TrackOpen(dropdown);
            }
        }
    }

    // A fault in what a control runs is the control's, as a fault of any other handler is its component's: it is
    // reported against the element operated, not against the canvas whose frame dispatched the pointer.
    private void Down(UiControl control, Vector2 point, ScreenRect rect)
    {
        try
        {
            control.PointerDown(point, rect);
        }
        catch (Exception ex) when (ex is not ComponentFaultException)
        {
            _scene.Engine.ReportFault(control, "pointer down", ex);
        }
    }

    private void Drag(UiControl control, Vector2 point, ScreenRect rect)
    {
        try
        {
            control.PointerDrag(point, rect);
        }
        catch (Exception ex) when (ex is not ComponentFaultException)
        {
            _scene.Engine.ReportFault(control, "pointer drag", ex);
        }
    }

    private void ClickOn(UiControl control)
    {
        try
        {
            control.PointerClick();
        }
        catch (Exception ex) when (ex is not ComponentFaultException)
        {
            _scene.Engine.ReportFault(control, "click", ex);
        }
    }

    private void ChooseOn(Dropdown dropdown, int option)
    {
        try
        {
            dropdown.Choose(option);
        }
        catch (Exception ex) when (ex is not ComponentFaultException)
        {
            _scene.Engine.ReportFault(dropdown, "choose", ex);
        }
    }

    private void SetHovered(UiControl? control)
    {
        if (Hovered == control)
        {
            return;
        }
        if (Hovered is not null)
        {
            Hovered.IsHovered = false;
        }
        Hovered = control;
        if (control is not null)
        {
            control.IsHovered = true;
        }
    }

    internal void TrackOpen(Dropdown dropdown)
    {
        if (dropdown.IsOpen)
        {
            var previous = OpenDropdown;
            OpenDropdown = dropdown;
            if (previous is not null && previous != dropdown)
            {
                previous.Close();
            }
        }
        else if (OpenDropdown == dropdown)
        {
            OpenDropdown = null;
        }
    }

    private void CloseDropdown()
    {
        var open = OpenDropdown;
        OpenDropdown = null;
        open?.Close();
    }

    private static UiControl? ControlOn(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiControl control && !control.IsDestroyed)
            {
                return control;
            }
        }
        return null;
    }

    /// <summary>The nearest live control on the object or above it, up to the canvas root.</summary>
    private static UiControl? ControlAbove(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiControl control && control.IsActiveAndEnabled)
                {
                    return control;
                }
            }
            if (o == root)
            {
                break;
            }
        }
        return null;
    }

    private static UiHit HitUnder(SceneObject obj, SceneObject root, Vector2 point, ScreenRect parentRect, float scale, bool interactable)
    {
        if (!obj.ActiveInHierarchy)
        {
            return default;
        }
        var rect = parentRect;
        bool placed = obj == root;
        bool hasTarget = false;
        var components = obj.Components;
        UiElement? target = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!placed && c is UiRect own && !own.IsDestroyed)
            {
                placed = true;
                rect = own.Place(parentRect, scale);
            }
            else if (c is FadeGroup group && group.IsActiveAndEnabled)
            {
                if (!group.BlocksRaycasts)
                {
                    return default;
                }
                interactable &= group.Interactable;
            }
            else if (!hasTarget && c is UiElement element && element.RaycastTarget && element.IsActiveAndEnabled)
            {
                hasTarget = true;
                target = element;
            }
            else if (obj != root && c is Canvas nested && nested.IsActiveAndEnabled)
            {
                // A canvas inside another is hit on its own turn.
                return default;
            }
        }
        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitUnder(children[i], root, point, rect, scale, interactable);
            if (hit.Element is not null)
            {
                return hit;
            }
        }
        if (target is not null && rect.Contains(point))
        {
            return new UiHit(target, ControlAbove(obj, root), interactable, null, -1);
        }
        return default;
    }

    private static void DrawUnder(SceneObject obj, Canvas canvas, ScreenRect parentRect, float scale, float alpha, List<UiDrawItem> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var root = canvas.Owner;
        var rect = parentRect;
        bool placed = obj == root;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!placed && c is UiRect own && !own.IsDestroyed)
            {
                placed = true;
                rect = own.Place(parentRect, scale);
            }
            else if (c is FadeGroup group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
            }
            else if (obj != root && c is Canvas nested && nested.IsActiveAndEnabled)
            {
                return;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement element && element.IsActiveAndEnabled)
            {
                into.Add(new UiDrawItem(element, rect, alpha, scale, canvas, -1));
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawUnder(children[i], canvas, rect, scale, alpha, into);
        }
    }

    private static ScreenRect Place(SceneObject obj, ScreenRect parentRect, float scale)
    {
        var r = obj.GetComponent<UiRect>();
        return r is null ? parentRect : r.Place(parentRect, scale);
    }

    private void Sort()
    {
        if (!_sortDirty)
        {
            return;
        }
        _sortDirty = false;
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Above(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Above(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.Sequence > b.Sequence;

    private static ScreenRect RectUnder(SceneObject obj, SceneObject root, ScreenRect screen, float scale)
    {
        if (obj == root || obj.Parent is null)
        {
            return screen;
        }
        return Place(obj, RectUnder(obj.Parent, root, screen, scale), scale);
    }
}

/// <summary>The scene's UI, its one way in.</summary>
public static class SceneUi
{
    extension(Scene scene)
    {
        /// <summary>The scene's canvases, pointer and overlay labels.</summary>
        public UiSystem Ui => scene.Services.Get(static s => new UiSystem(s));
    }
}
