/*
 * Checks where settings, logs and pictures are placed on each operating system. Three tests hand
 * UserPaths.Resolve a platform, a variable lookup and a home folder, so their results don't depend
 * on the machine's own environment. The last one asks for the real user's paths, which differ
 * between machines, so it checks only that they are rooted.
 */
using Overtime.Platform.Storage;

namespace Overtime.Tests.Storage;

public class UserPathsTests
{
    /// <summary>
    /// Unset, absolute and unusable values in turn. "relative/config" is not absolute and "" is
    /// empty, so the third row expects the same folders under the home folder as the null row.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/ann/.config/overtime", "/home/ann/.local/share/overtime")]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/overtime", "/xdg/data/overtime")]
    [InlineData("relative/config", "", "/home/ann/.config/overtime", "/home/ann/.local/share/overtime")]
    public void Linux_follows_the_xdg_variables_when_they_are_absolute(string? config, string? data, string expectConfig, string expectData)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = data };

        var paths = UserPaths.Resolve(OsFamily.Linux, k => env.GetValueOrDefault(k), "/home/ann");

        Assert.Equal(expectConfig, paths.ConfigDir);
        Assert.Equal(expectData, paths.DataDir);
        Assert.Equal(Path.Combine(expectConfig, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(expectData, "overtime.log"), paths.LogFile);
        Assert.Equal("/home/ann/Pictures/Overtime", paths.PicturesDir);
    }

    [Fact]
    public void Windows_uses_app_data()
    {
        // Only APPDATA is supplied and a lookup of another name gives null, so the expected data
        // folder is built from the home folder.
        var env = new Dictionary<string, string?> { ["APPDATA"] = "/C/Users/ann/AppData/Roaming" };

        var paths = UserPaths.Resolve(OsFamily.Windows, k => env.GetValueOrDefault(k), "/C/Users/ann");

        Assert.Equal(Path.Combine("/C/Users/ann/AppData/Roaming", "Overtime"), paths.ConfigDir);
        Assert.Equal(Path.Combine("/C/Users/ann", "AppData", "Local", "Overtime"), paths.DataDir);
    }

    [Fact]
    public void Mac_uses_application_support()
    {
        var paths = UserPaths.Resolve(OsFamily.MacOS, _ => null, "/Users/ann");

        Assert.Equal(Path.Combine("/Users/ann", "Library", "Application Support", "Overtime"), paths.ConfigDir);
        Assert.Equal(Path.Combine("/Users/ann", "Library", "Logs", "Overtime"), paths.DataDir);
    }

    [Fact]
    public void The_current_user_has_rooted_folders()
    {
        var paths = UserPaths.ForCurrentUser();

        Assert.True(Path.IsPathRooted(paths.ConfigDir));
        Assert.True(Path.IsPathRooted(paths.DataDir));
        Assert.True(Path.IsPathRooted(paths.PicturesDir));
    }
}
