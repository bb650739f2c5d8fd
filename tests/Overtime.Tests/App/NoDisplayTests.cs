/*
 * Starts the game as a separate process where no window can open, and checks what it prints, logs
 * and returns. One test takes the display variables away; the other gives it a virtual X server
 * without GLX. AppProcess.Run returns the exit code and text, and AppProcess.LogOf reads the log
 * under the temporary home that each run gets.
 */
using Xunit.Abstractions;

namespace Overtime.Tests.App;

/// <summary>Every run that needs a window, started with no display: one clear message, in the log too, and exit code 3.</summary>
public class NoDisplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both variables go, because either one alone could still lead to a display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData("--frames", "3")]
    [InlineData("--bench-render", "3")]
    [InlineData("--walkthrough", "death")]
    [InlineData("--soak", "5")]
    public void A_window_run_without_a_display_says_so_and_exits_with_a_small_code(params string[] args)
    {
        // With a home of its own, the log read below can hold this run's lines only.
        string home = Directory.CreateTempSubdirectory("overtime-nodisplay-").FullName;
        try
        {
            var (code, text) = AppProcess.Run(home, args, NoDisplay);
            output.WriteLine(text);

            Assert.True(code == 3, $"exit code {code}:\n{text}");
            Assert.Contains("cannot open the game window: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)", text);
            Assert.Contains("--headless", text);
            // Single fails on a repeated message as well as on a missing one.
            Assert.Single(text.Split('\n'), l => l.Contains("cannot open the game window", StringComparison.Ordinal));
            Assert.Contains("cannot open the game window", AppProcess.LogOf(home));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void A_display_without_OpenGL_says_so_and_exits_with_a_small_code()
    {
        // Without xvfb-run the test ends as passed and leaves the reason in its output.
        if (AppProcess.FindOnPath("xvfb-run") is not { } xvfb)
        {
            output.WriteLine("xvfb-run is not on PATH: skipped.");
            return;
        }
        string home = Directory.CreateTempSubdirectory("overtime-nogl-").FullName;
        try
        {
            // The server does start, so a display exists, but with GLX switched off no OpenGL
            // context can be made.
            var (code, text) = AppProcess.Run(home, ["--frames", "3"], wrapper: AppProcess.Xvfb(xvfb, "-screen 0 640x360x24 -extension GLX", home));
            output.WriteLine(text);

            Assert.True(code == 3, $"exit code {code}:\n{text}");
            Assert.Contains("cannot open the game window: no window with OpenGL 3.3 could be created", text);
            Assert.Contains("GLX", text);
            Assert.Contains("cannot open the game window", AppProcess.LogOf(home));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
