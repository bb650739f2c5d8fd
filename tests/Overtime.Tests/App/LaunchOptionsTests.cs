/*
 * Checks how command-line arguments become a LaunchOptions object. Parse takes the whole argument
 * array and either returns the options, with defaults for those not given, or throws a
 * UsageException whose message names the fault. The tests cover values, flags, defaults and the
 * exact wording of the faults.
 */
using Overtime.App;

namespace Overtime.Tests.App;

public class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        // The scene name holds a space yet stays one value, since the arguments arrive already
        // split.
        var o = LaunchOptions.Parse(["--scene", "EndAnimationWarehouse 1", "--headless", "--frames", "60", "--input", "a.txt",
            "--settings", "s.json", "--screenshot", "shot.png", "--touch", "--walkthrough", "ogmund"]);
        Assert.Equal("EndAnimationWarehouse 1", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(60, o.Frames);
        Assert.Equal("a.txt", o.InputScript);
        Assert.Equal("s.json", o.SettingsFile);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.True(o.Touch);
        Assert.Equal("ogmund", o.Walkthrough);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    [InlineData("touch")]
    [InlineData("mouse")]
    public void Reads_the_walkthroughs_device(string device)
    {
        Assert.Equal(device, LaunchOptions.Parse(["--walkthrough", "death", "--device", device]).Device);
        // Without --device the walkthrough falls back to the mouse.
        Assert.Equal("mouse", LaunchOptions.Parse(["--walkthrough", "death"]).Device);
        // The device name is checked even when no walkthrough is asked for.
        var e = Assert.Throws<UsageException>(() => LaunchOptions.Parse(["--device", "wheel"]));
        Assert.Contains("--device takes 'mouse', 'keyboard', 'gamepad' or 'touch', not 'wheel'", e.Message);
    }

    [Fact]
    public void Reads_the_release_options()
    {
        var o = LaunchOptions.Parse(["--version", "--write-icons", "icons", "--crash-at", "30"]);
        Assert.True(o.ShowVersion);
        Assert.Equal("icons", o.IconFolder);
        Assert.Equal(30, o.CrashAtFrame);
    }

    [Fact]
    public void Defaults_to_the_menu_in_a_window()
    {
        var o = LaunchOptions.Parse([]);
        Assert.Equal("MainMenu", o.Scene);
        Assert.False(o.Headless);
        // Null tells "no frame count given" apart from a number; zero cannot serve for that, as it
        // is refused as input.
        Assert.Null(o.Frames);
    }

    /// <summary>
    /// Each row gives the message, then the arguments. An option name is not swallowed as a value,
    /// so "--frames --headless" lacks one, while "-5" is read as a value and then refused as a
    /// number. A bare word such as "MainMenu" counts as an unknown option.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames takes a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames takes a positive whole number, not '-5'", "--frames", "-5")]
    [InlineData("--frames takes a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--walkthrough takes 'death' or 'ogmund', not 'fast'", "--walkthrough", "fast")]
    [InlineData("unknown option 'MainMenu'", "MainMenu")]
    [InlineData("--write-icons needs a value", "--write-icons")]
    [InlineData("--crash-at takes a positive whole number, not 'soon'", "--crash-at", "soon")]
    public void Usage_faults_say_what_is_wrong(string message, params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => LaunchOptions.Parse(args));
        Assert.Equal(message, ex.Message);
    }
}
