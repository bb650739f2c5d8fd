using System.Numerics;
using System.Runtime.CompilerServices;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Platform.Ui;

/// <summary>What lies under a screen point.</summary>
public readonly record struct UiHit(UiElement? Element, UiControl? Control, bool Interactable, Dropdown? Dropdown, int Option)
{
    /// <summary>The point is over some UI (which then takes the pointer from whatever lies behind).</summary>
    public bool Blocked => Element is not null || Option >= 0;

    /// <summary>The control the pointer would operate, or null.</summary>
    public UiControl? Usable => Control is not null && Interactable && Control.Interactable ? Control : null;
}

/// <summary>One element to draw: its screen rect, combined opacity and the canvas scale. Option ≥ 0 marks a row of an open drop-down.</summary>
public readonly record struct UiDrawItem(UiElement Element, ScreenRect Rect, float Alpha, float Scale, Canvas Canvas, int Option);

/// <summary>
/// The UI of one scene: its canvases, layout, pointer hit tests and clicks, and the overlay labels drawn this
/// frame. The first canvas to get its frame call handles the mouse for the frame.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Scene, UiSystem> Systems = [];

    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = [];
    private long _sequence;
    private bool _sortDirty;
    private long _pointerFrame = -1;

    private UiSystem(Scene scene) => _scene = scene;

    /// <summary>The UI of a scene, made on first use.</summary>
    public static UiSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Systems.GetValue(scene, static s => new UiSystem(s));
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

    /// <summary>Draws a label for this frame only, in screen pixels.</summary>
    public void DrawOverlayLabel(ScreenRect rect, string text, int fontSize, Vector4 color, TextAlign alignment = TextAlign.TopLeft) =>
        Overlay.Draw(_scene.Engine.Time.FrameCount, new OverlayLabel(rect, text ?? "", fontSize, color, alignment));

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
        var screen = new ScreenRect(0f, 0f, _scene.Engine.Platform.ScreenWidth, _scene.Engine.Platform.ScreenHeight);
        if (canvas is null)
        {
            return screen;
        }
        return RectUnder(obj, canvas.Owner, screen, canvas.Scale);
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
        return default;
    }

    /// <summary>Everything to draw this frame, canvas by canvas from the bottom, each in tree order.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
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
    }

    /// <summary>
    /// Operates a control by its object as a click at a point of its rect (fractions, 0,0 top left) would:
    /// a button runs, a toggle flips, a slider takes the value under the point, a drop-down opens or closes.
    /// False when the object carries no control or it cannot be operated (hidden, not interactable, or in a
    /// group that lets the pointer through).
    /// </summary>
    public bool Click(SceneObject obj, Vector2 unit)
    {
        return false;
    }

    /// <summary>Chooses an option of a drop-down as a user would; false when it cannot be operated.</summary>
    public bool Choose(SceneObject obj, int index)
    {
        return false;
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

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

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
        var parentRect = RectUnder(obj.Parent, root, screen, scale);
        var rect = obj.GetComponent<UiRect>();
        return rect is null ? parentRect : rect.Place(parentRect, scale);
    }
}
