using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>Something drawn on a canvas. Elements that are raycast targets take the pointer.</summary>
public abstract class UiElement : Component
{
    /// <summary>Takes the pointer: hits on it go to the nearest control on its object or above.</summary>
    public bool RaycastTarget = true;

    /// <summary>This object's rect in screen pixels (the parent's, when the object has no rect of its own).</summary>
    public ScreenRect ScreenRect => Scene.Ui.ScreenRectOf(Owner);
}

/// <summary>A coloured rectangle, optionally textured.</summary>
public class UiImage : UiElement
{
    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>A texture name for the app, or empty for a plain colour.</summary>
    public string Texture = "";
}

/// <summary>A background panel: an image by another name, so scenes read naturally.</summary>
public sealed class Panel : UiImage
{
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A text label. Font size is in reference pixels.</summary>
public sealed class Label : UiElement
{
    public Label() => RaycastTarget = false;

    public string Text = "";

    public float FontSize = 24f;

    public Vector4 Color = Vector4.One;

    public TextAlign Alignment = TextAlign.TopLeft;

    /// <summary>Breaks lines at the rect's width; otherwise text runs on past it.</summary>
    public bool Wrap = true;
}
