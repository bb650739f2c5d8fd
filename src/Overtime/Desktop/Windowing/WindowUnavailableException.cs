namespace Overtime.Desktop.Windowing;

/// <summary>The window (or its OpenGL context) could not be opened; the message says what is missing and what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
    /// <summary>The exit code of a run that needed a window and got none.</summary>
    public const int ExitCode = 3;

    /// <summary>Why no window opened, as far as the environment and <paramref name="detail"/> (GLFW's words) tell.</summary>
    public static WindowUnavailableException Describe(string? detail = null)
    {
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string because = detail is null ? "" : $" ({detail})";
        string what;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(x11))
        {
            what = string.IsNullOrEmpty(wayland)
                ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : $"only a Wayland display is set (WAYLAND_DISPLAY '{wayland}') and the window needs X11, through XWayland, with DISPLAY set";
        }
        else
        {
            what = $"no window with OpenGL 3.3 could be created{(string.IsNullOrEmpty(x11) ? "" : $" on display '{x11}'")}{because}, so there seems to be no working OpenGL driver";
        }
        return new WindowUnavailableException(
            $"cannot open the game window: {what}. Run with --headless to play without a window, or under a virtual display (xvfb-run -a ...).");
    }
}
