/*
 * Holds one fixed table of option definitions and finds entries by enum value or by settings-file
 * key. Get uses the enum's number as an array index, so it relies on the rows standing in enum
 * order, while ByKey searches the rows for matching text. A choice's number is an index into its
 * list of names, and the value arrays beside some lists turn that same index into a usable number.
 * The table is built once, when the type is initialised, and no method here changes it.
 */
namespace Overtime.Platform.Options;

/// <summary>
/// Every option, as data: key, kind, default, range. The keys never change once shipped; a new option gets a new
/// key. Defaults keep today's behaviour where there was one (the player's view is framed for 65 degrees).
/// </summary>
public static class OptionTable
{
    /// <summary>
    /// Positions must agree with Windowed, Borderless and Exclusive below, since a choice's value
    /// is its index here.
    /// </summary>
    public static readonly string[] WindowModes = ["Windowed", "Borderless", "Full screen"];
    /// <summary>
    /// Keep the length and order of RenderScaleValues: index 2 is "67%" here and 0.67 there.
    /// </summary>
    public static readonly string[] RenderScales = ["By quality", "50%", "67%", "75%", "85%", "100%"];
    /// <summary>
    /// The default in Defs is index 4, "Unlimited", which FrameRateCapValues turns into 0. A name
    /// inserted before it shifts that index, so the default and the value array must move with it.
    /// </summary>
    public static readonly string[] FrameRateCaps = ["30", "60", "120", "144", "Unlimited"];
    public static readonly string[] HoldOrToggle = ["Hold", "Toggle"];
    /// <summary>
    /// Index 1, "Medium", is the default and maps to a factor of 1 in SubtitleScales.
    /// </summary>
    public static readonly string[] SubtitleSizes = ["Small", "Medium", "Large"];

    /// <summary>The render scales behind <see cref="RenderScales"/>; 0 leaves it to the quality level.</summary>
    public static readonly float[] RenderScaleValues = [0f, 0.5f, 0.67f, 0.75f, 0.85f, 1f];

    /// <summary>Frames a second behind <see cref="FrameRateCaps"/>; 0 is no cap.</summary>
    public static readonly int[] FrameRateCapValues = [30, 60, 120, 144, 0];

    /// <summary>Font size factors behind <see cref="SubtitleSizes"/>.</summary>
    public static readonly float[] SubtitleScales = [0.8f, 1f, 1.35f];

    /// <summary>
    /// Must stay within the 60 to 110 range of its row in Defs, or Holds would refuse the default
    /// itself.
    /// </summary>
    public const float DefaultFieldOfView = 65f;

    public const int Windowed = 0;
    public const int Borderless = 1;
    public const int Exclusive = 2;

    /// <summary>
    /// Indexes into HoldOrToggle, shared by running and crouching; Defs uses them as defaults, Hold
    /// for running and Toggle for crouching.
    /// </summary>
    public const int Hold = 0;
    public const int Toggle = 1;

    /// <summary>
    /// Row order must equal the order of Option, because Get indexes by the enum's number; a row
    /// out of place silently returns another option's definition. This field must also stay below
    /// the name arrays: static fields initialise in textual order, so an array declared later would
    /// still be null here and leave its choice without names. Number rows end in minimum, maximum
    /// and step, which Fit snaps to: an interface size of 98 becomes 75 + 5 * 5 = 100.
    /// </summary>
    private static readonly OptionDef[] Defs =
    [
        new(Option.WindowMode, "WindowMode", OptionKind.Choice, 0, OptionPage.Display, "Window", Choices: WindowModes),
        new(Option.RenderScale, "RenderScale", OptionKind.Choice, 0, OptionPage.Display, "Render scale", Choices: RenderScales),
        new(Option.VSync, "VSync", OptionKind.Switch, 1, OptionPage.Display, "Vertical sync"),
        new(Option.FrameRateCap, "FrameRateCap", OptionKind.Choice, 4, OptionPage.Display, "Frame rate cap", Choices: FrameRateCaps),
        new(Option.FieldOfView, "FieldOfView", OptionKind.Number, DefaultFieldOfView, OptionPage.Display, "Field of view", 60, 110, 1, "°"),
        new(Option.Gamma, "Gamma", OptionKind.Number, 100, OptionPage.Display, "Brightness", 50, 200, 1, "%"),

        new(Option.HeadBob, "HeadBob", OptionKind.Switch, 1, OptionPage.Comfort, "Head bob"),
        new(Option.CameraShake, "CameraShake", OptionKind.Switch, 1, OptionPage.Comfort, "Camera shake"),
        new(Option.RunMode, "RunMode", OptionKind.Choice, Hold, OptionPage.Comfort, "Run", Choices: HoldOrToggle),
        new(Option.CrouchMode, "CrouchMode", OptionKind.Choice, Toggle, OptionPage.Comfort, "Crouch", Choices: HoldOrToggle),
        new(Option.SubtitleSize, "SubtitleSize", OptionKind.Choice, 1, OptionPage.Comfort, "Subtitle size", Choices: SubtitleSizes),
        new(Option.SubtitleBackground, "SubtitleBackground", OptionKind.Number, 78, OptionPage.Comfort, "Subtitle background", 0, 100, 1, "%"),
        new(Option.SpeakerColours, "SpeakerColours", OptionKind.Switch, 1, OptionPage.Comfort, "Speaker names in colour"),

        new(Option.MusicVolume, "MusicVolume", OptionKind.Number, 100, OptionPage.Sound, "Music", 0, 100, 1, "%"),
        new(Option.EffectsVolume, "EffectsVolume", OptionKind.Number, 100, OptionPage.Sound, "Effects", 0, 100, 1, "%"),
        new(Option.VoicesVolume, "VoicesVolume", OptionKind.Number, 100, OptionPage.Sound, "Voices", 0, 100, 1, "%"),
        new(Option.MonoAudio, "MonoAudio", OptionKind.Switch, 0, OptionPage.Sound, "Mono audio"),

        new(Option.UiScale, "UiScale", OptionKind.Number, 100, OptionPage.Comfort, "Interface size", 75, 200, 5, "%"),
        new(Option.PauseOnFocusLoss, "PauseOnFocusLoss", OptionKind.Switch, 1, OptionPage.Display, "Pause when unfocused"),
        new(Option.ShortStart, "ShortStart", OptionKind.Switch, 1, OptionPage.Comfort, "Short start"),

        new(Option.InvertMouseY, "InvertMouseY", OptionKind.Switch, 0, OptionPage.Controls, "Invert mouse look"),
        new(Option.InvertStickY, "InvertStickY", OptionKind.Switch, 0, OptionPage.Controls, "Invert stick look"),
        new(Option.StickDeadZone, "StickDeadZone", OptionKind.Number, 18, OptionPage.Controls, "Stick dead zone", 5, 50, 1, "%"),
        new(Option.StickSensitivity, "StickSensitivity", OptionKind.Number, 100, OptionPage.Controls, "Stick sensitivity", 25, 300, 5, "%"),

        new(Option.WindowX, "WindowX", OptionKind.Whole, int.MinValue, OptionPage.Hidden, "", int.MinValue, int.MaxValue),
        new(Option.WindowY, "WindowY", OptionKind.Whole, int.MinValue, OptionPage.Hidden, "", int.MinValue, int.MaxValue),
        new(Option.WindowWidth, "WindowWidth", OptionKind.Whole, 0, OptionPage.Hidden, "", 0, 16384),
        new(Option.WindowHeight, "WindowHeight", OptionKind.Whole, 0, OptionPage.Hidden, "", 0, 16384),
        new(Option.Monitor, "Monitor", OptionKind.Whole, -1, OptionPage.Hidden, "", -1, 64),
        new(Option.BrightnessChecked, "BrightnessChecked", OptionKind.Switch, 0, OptionPage.Hidden, ""),
        new(Option.IntroSeen, "IntroSeen", OptionKind.Switch, 0, OptionPage.Hidden, ""),

        new(Option.FilmGrain, "FilmGrain", OptionKind.Switch, 1, OptionPage.Display, "Film grain (High)"),
        new(Option.Vignette, "Vignette", OptionKind.Switch, 1, OptionPage.Display, "Vignette"),
        new(Option.ChromaticAberration, "ChromaticAberration", OptionKind.Switch, 1, OptionPage.Display, "Colour fringes (High)"),
    ];

    public static ReadOnlySpan<OptionDef> All => Defs;

    public static int Count => Defs.Length;

    /// <summary>
    /// Direct lookup without a search; a number outside the table throws IndexOutOfRangeException.
    /// </summary>
    public static OptionDef Get(Option id) => Defs[(int)id];

    /// <summary>The option stored under a key, or null.</summary>
    public static OptionDef? ByKey(string key)
    {
        foreach (var d in Defs)
        {
            // Ordinal comparison, so case matters: "vsync" does not find "VSync".
            if (d.Key == key)
            {
                return d;
            }
        }
        return null;
    }
}
