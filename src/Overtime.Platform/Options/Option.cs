namespace Overtime.Platform.Options;

/// <summary>
/// The options kept beside the seven original settings, each under its own key in the same settings file.
/// The order is the order of <see cref="OptionTable.All"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; the name is the plain word for it.")]
public enum Option
{
    // Display
    WindowMode,
    RenderScale,
    VSync,
    FrameRateCap,
    FieldOfView,
    Gamma,

    // Comfort
    HeadBob,
    CameraShake,
    RunMode,
    CrouchMode,

    // Reading and hearing
    SubtitleSize,
    SubtitleBackground,
    SpeakerColours,
    MusicVolume,
    EffectsVolume,
    VoicesVolume,
    MonoAudio,

    // Interface
    UiScale,
    PauseOnFocusLoss,
    ShortStart,

    // Controls
    InvertMouseY,
    InvertStickY,
    StickDeadZone,
    StickSensitivity,

    // Kept by the game itself, not shown as controls
    WindowX,
    WindowY,
    WindowWidth,
    WindowHeight,
    Monitor,
    BrightnessChecked,
    IntroSeen,

    // The film look (grain and fringes drawn at High quality only)
    FilmGrain,
    Vignette,
    ChromaticAberration,
}

/// <summary>How an option is stored and shown.</summary>
public enum OptionKind
{
    /// <summary>On or off, stored as the text "True" or "False" like the original switches.</summary>
    Switch,

    /// <summary>A number within a range, stored as a float.</summary>
    Number,

    /// <summary>One of a list of names, stored as the name's text.</summary>
    Choice,

    /// <summary>A whole number the game remembers for itself (window place and size), stored as an integer.</summary>
    Whole,
}

/// <summary>The settings screen's pages.</summary>
public enum OptionPage
{
    Display,
    Controls,
    Comfort,
    Sound,
    Hidden,
}
