namespace Overtime.Platform.Core;

/// <summary>State the desktop app applies to the machine: cursor, audio master, quality, screen size.</summary>
public sealed class PlatformState
{
    private float _masterVolume = 1f;
    private int _qualityLevel;

    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>The listener's volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Both ears hear the same mix (the player's mono option).</summary>
    public bool MonoAudio { get; set; }

    /// <summary>All sound sources paused at once (the pause menu).</summary>
    public bool AudioPaused { get; set; }

    /// <summary>The names of the quality levels (<see cref="Core.QualityLevels"/>), in index order.</summary>
    public IReadOnlyList<string> QualityLevels => Core.QualityLevels.Names;

    /// <summary>An index into <see cref="Core.QualityLevels"/>, kept within it.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set => _qualityLevel = Core.QualityLevels.Clamp(value);
    }

    /// <summary>The sizes the monitor offers for full screen, largest first ("1920x1080"); the window fills it in.</summary>
    public IReadOnlyList<string> Resolutions { get; set; } = [];

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float Aspect => ScreenHeight <= 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    /// <summary>
    /// Rows of pixels at the top and the bottom of the screen that something else holds (the advert banner's
    /// strip); the UI is laid out in the rows between, so nothing of it hides under the strip.
    /// </summary>
    public float ReservedTop { get; set; }

    public float ReservedBottom { get; set; }

    /// <summary>The rows the UI may use: the screen less the reserved strips, never less than one row.</summary>
    public float UiTop => Math.Clamp(ReservedTop, 0f, MathF.Max(0f, ScreenHeight - 1f));

    public float UiHeight => MathF.Max(1f, ScreenHeight - UiTop - Math.Clamp(ReservedBottom, 0f, ScreenHeight));

    /// <summary>The build's version as a player reads it ("1.2.0"); empty when the host did not say.</summary>
    public string Version { get; set; } = "";

    /// <summary>The window has the focus (always true without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>True when no window or audio device exists.</summary>
    public bool Headless { get; set; } = true;

    /// <summary>True once something asked the application to end.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>True while the touch overlay is in use, so hints can name its buttons.</summary>
    public bool TouchActive { get; set; }
}
