namespace Overtime.Desktop;

/// <summary>How the desktop app is opened: what the launcher and the game tell it, so it knows no story names.</summary>
public sealed record DesktopOptions
{
    public bool Vsync { get; init; } = true;

    /// <summary>
    /// The player's window options apply (mode, size, vertical sync, frame cap, the window's remembered place).
    /// Off for runs of a set length and scripted runs, whose pictures must not depend on someone's settings.
    /// </summary>
    public bool PlayerWindow { get; init; }

    /// <summary>The window's size at opening; none: 1280 x 720 (or where the player left it).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Shows the touch overlay.</summary>
    public bool Touch { get; init; }

    /// <summary>An input script or a walkthrough plays: the game never stands still for an advert, and closes it once it may.</summary>
    public bool Scripted { get; init; }

    /// <summary>Where a screenshot with no path goes, the first folder that can be made.</summary>
    public IReadOnlyList<string> ScreenshotFolders { get; init; } = [];

    /// <summary>Where painted materials are kept between runs; none paints them every run.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>The object whose switch shows the touch controls; none: always shown.</summary>
    public string? TouchControlsObject { get; init; }

    /// <summary>Where the mix is recorded as well as played, with --record-audio.</summary>
    public Audio.WavRecorder? AudioRecording { get; init; }

    /// <summary>True where a player walks: the touch controls offer the stick, Shift and Ctrl.</summary>
    public Func<Platform.Core.Scene, bool>? TouchWalking { get; init; }

    /// <summary>True where a player is in play, walking or seated: the touch controls offer E and the look pad.</summary>
    public Func<Platform.Core.Scene, bool>? TouchActing { get; init; }

    /// <summary>True while a keypad is in reach: the touch controls offer its dial keys.</summary>
    public Func<Platform.Core.Scene, bool>? TouchDials { get; init; }

    /// <summary>A walkthrough's virtual fingers own the pointer: the window's mouse does not move it.</summary>
    public bool ScriptedPointer { get; init; }

    /// <summary>Scenes whose touch controls add the row of exit keys.</summary>
    public IReadOnlyList<string> ExitKeyScenes { get; init; } = [];
}
