using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// The brightness picture: three symbols on black, each a little lighter than the last, and the brightness
/// slider. The player moves the slider until the left symbol is barely visible. The symbols are drawn with the
/// same curve the renderer applies to the 3D view, so the picture shows what the game will look like. Shown by
/// itself at the very first start, and from the display page of the settings.
/// </summary>
public class BrightnessScreen : Component, IFrameHandler
{
    public const string Hint = "Move the slider until the left symbol is barely visible.";

    /// <summary>How light each symbol is on a linear scale, before the brightness curve.</summary>
    public static readonly float[] SymbolLevels = [0.02f, 0.06f, 0.14f];

    private readonly Panel[] _symbols = new Panel[3];
    private SceneObject _screen = null!;
    private Slider _slider = null!;
    private Label _value = null!;
    private bool _cursorLocked;
    private bool _cursorVisible;

    public bool IsOpen => _screen.ActiveSelf;

    public Slider Slider => _slider;

    /// <summary>The colour a symbol of a linear level is drawn with at a brightness percent.</summary>
    public static float Shade(float level, float brightnessPercent) =>
        MathF.Pow(Math.Clamp(level, 0f, 1f), 100f / Math.Max(1f, brightnessPercent));

    protected override void OnCreate()
    {
        _screen = Scene.CreateObject("Screen", Owner);
        _screen.AddComponent(new Canvas { SortOrder = 40 });
        UiBuilder.Panel(_screen, new Vector4(0f, 0f, 0f, 1f));
        var board = Scene.CreateObject("Board", _screen);
        board.AddComponent(new UiRect().Box(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 460f)));
        UiBuilder.Label(UiBuilder.Place(board, "Title", 0f, 0f, 700f, 44f), "Brightness", 32, new Vector4(0.95f, 0.75f, 0.45f, 1f), TextAlign.Center);
        for (int i = 0; i < 3; i++)
        {
            _symbols[i] = Symbol(board, i);
        }
        UiBuilder.Label(UiBuilder.Place(board, "Hint", 0f, 270f, 700f, 30f), Hint, 20, UiBuilder.DimTextColor, TextAlign.Center);
        var def = OptionTable.Get(Option.Gamma);
        _slider = UiBuilder.Slider(UiBuilder.Place(board, "Slider", 190f, 320f, 260f, 26f), def.Min, def.Max, wholeNumbers: true);
        _value = UiBuilder.Label(UiBuilder.Place(board, "Value", 464f, 316f, 90f, 34f), "", 20, UiBuilder.DimTextColor);
        var done = UiBuilder.Button(UiBuilder.Place(board, "Done", 250f, 380f, 200f, 46f), "Done", 22, out _);
        done.Clicked += Close;
        _slider.ValueChanged += v => Engine.Options.Change(Option.Gamma, v, Engine.Settings);
        _screen.SetActive(false);
        if (Engine.Options.CalibrateAtStart && !Engine.Options.IsOn(Option.BrightnessChecked))
        {
            Open();
        }
    }

    public void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }
        float b = Engine.Options[Option.Gamma];
        _slider.SetValueWithoutNotify(b);
        _value.Text = Engine.Options.Text(Option.Gamma);
        for (int i = 0; i < 3; i++)
        {
            float s = Shade(SymbolLevels[i], b);
            _symbols[i].Color = new Vector4(s, s, s, 1f);
        }
        // The menus free the cursor; the picture keeps it free while it shows.
        Engine.Platform.CursorLocked = false;
        Engine.Platform.CursorVisible = true;
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        _cursorLocked = Engine.Platform.CursorLocked;
        _cursorVisible = Engine.Platform.CursorVisible;
        _screen.SetActive(true);
        OnFrame();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        _screen.SetActive(false);
        Engine.Options.Change(Option.BrightnessChecked, 1f, Engine.Settings);
        Engine.Platform.CursorLocked = _cursorLocked;
        Engine.Platform.CursorVisible = _cursorVisible;
    }

    // A symbol: a square on the black, in its own grey.
    private static Panel Symbol(SceneObject board, int i)
    {
        float x = 110f + (i * 180f);
        var root = UiBuilder.Place(board, "Symbol" + i, x, 80f, 120f, 150f);
        return UiBuilder.Panel(UiBuilder.Place(root, "Square", 30f, 45f, 60f, 60f), Vector4.One, takesPointer: false);
    }
}
