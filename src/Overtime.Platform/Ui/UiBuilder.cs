using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>
/// Small helpers that make UI objects in code, the way the scene files write them: an object with a rect in
/// reference pixels from its parent's top-left corner, and the element on it.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector4 TextColor = new(0.9f, 0.85f, 0.75f, 1f);
    public static readonly Vector4 DimTextColor = new(0.7f, 0.66f, 0.6f, 1f);
    public static readonly Vector4 WarnColor = new(1f, 0.45f, 0.35f, 1f);
    public static readonly Vector4 FieldColor = new(0.2f, 0.17f, 0.15f, 1f);
    public static readonly Vector4 BoxColor = new(0.15f, 0.12f, 0.11f, 1f);
    public static readonly Vector4 CheckColor = new(0.85f, 0.3f, 0.2f, 1f);
    public static readonly Vector4 ButtonColor = new(0.18f, 0.08f, 0.06f, 0.95f);

    /// <summary>An empty object placed at x, y with a width and height, from the parent's top-left corner.</summary>
    public static SceneObject Place(SceneObject parent, string name, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.Scene.CreateObject(name, parent);
        obj.AddComponent(new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            OffsetMin = new Vector2(x, y),
            OffsetMax = new Vector2(x + width, y + height),
        });
        return obj;
    }

    /// <summary>An object that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.Scene.CreateObject(name, parent);
        obj.AddComponent(new UiRect().Fill());
        return obj;
    }

    public static Label Label(SceneObject obj, string text, float fontSize, Vector4 color, TextAlign alignment = TextAlign.Left)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var label = new Label { Text = text, FontSize = fontSize, Color = color, Alignment = alignment };
        obj.AddComponent(label);
        return label;
    }

    public static Panel Panel(SceneObject obj, Vector4 color, bool takesPointer = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var panel = new Panel { Color = color, RaycastTarget = takesPointer };
        obj.AddComponent(panel);
        return panel;
    }

    /// <summary>A button with a centred caption; the caption's label is returned through <paramref name="caption"/>.</summary>
    public static UiButton Button(SceneObject obj, string text, float fontSize, out Label caption, Vector4? color = null)
    {
        Panel(obj, color ?? ButtonColor);
        var button = new UiButton();
        obj.AddComponent(button);
        caption = Label(Fill(obj, "Text"), text, fontSize, TextColor, TextAlign.Center);
        return button;
    }

    /// <summary>A check box of the settings' kind: a dark square with a red mark while on.</summary>
    public static Toggle CheckBox(SceneObject obj)
    {
        Panel(obj, BoxColor);
        var check = parentCheck(obj);
        var toggle = new Toggle { Checkmark = check };
        obj.AddComponent(toggle);
        return toggle;

        static SceneObject parentCheck(SceneObject box)
        {
            var mark = box.Scene.CreateObject("Check", box);
            mark.AddComponent(new UiRect().Stretch(Vector2.Zero, Vector2.One, new Vector2(5f, 5f), new Vector2(-5f, -5f)));
            Panel(mark, CheckColor, takesPointer: false);
            mark.SetActive(false);
            return mark;
        }
    }

    public static Slider Slider(SceneObject obj, float min, float max, bool wholeNumbers)
    {
        Panel(obj, FieldColor);
        var slider = new Slider { Min = min, Max = max, WholeNumbers = wholeNumbers };
        obj.AddComponent(slider);
        return slider;
    }
}
