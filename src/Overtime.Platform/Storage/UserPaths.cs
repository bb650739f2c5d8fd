namespace Overtime.Platform.Storage;

/// <summary>The operating-system families whose per-user folders differ.</summary>
public enum OsFamily
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files for the current user: settings in <see cref="ConfigDir"/>, the log in
/// <see cref="DataDir"/>, screenshots in <see cref="PicturesDir"/>. Nothing is created here; writers create
/// their folder when they first write.
/// </summary>
public sealed class UserPaths
{
    public const string SettingsFileName = "settings.json";

    public UserPaths(string configDir, string dataDir, string picturesDir, string? cacheDir = null)
    {
        ConfigDir = configDir;
        DataDir = dataDir;
        PicturesDir = picturesDir;
        CacheDir = cacheDir ?? Path.Combine(dataDir, "cache");
    }

    public string ConfigDir { get; }

    public string DataDir { get; }

    public string PicturesDir { get; }

    /// <summary>Files the game can make again at any time (painted materials), kept to start faster.</summary>
    public string CacheDir { get; }

    public string SettingsFile => Path.Combine(ConfigDir, SettingsFileName);

    public string LogFile => Path.Combine(DataDir, FileLogSink.FileName);

    /// <summary>The folders of the user running the game.</summary>
    public static UserPaths ForCurrentUser() => Resolve(CurrentOs(), Environment.GetEnvironmentVariable, HomeDir());

    public static OsFamily CurrentOs() =>
        OperatingSystem.IsWindows() ? OsFamily.Windows
        : OperatingSystem.IsMacOS() ? OsFamily.MacOS
        : OsFamily.Linux;

    /// <summary>The folders for an operating system, its environment variables and the user's home folder.</summary>
    public static UserPaths Resolve(OsFamily os, Func<string, string?> environment, string home)
    {
        switch (os)
        {
            case OsFamily.Windows:
                string roaming = Absolute(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                string local = Absolute(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return new UserPaths(
                    Path.Combine(roaming, "Overtime"),
                    Path.Combine(local, "Overtime"),
                    Path.Combine(home, "Pictures", "Overtime"),
                    Path.Combine(local, "Overtime", "Cache"));
            case OsFamily.MacOS:
                return new UserPaths(
                    Path.Combine(home, "Library", "Application Support", "Overtime"),
                    Path.Combine(home, "Library", "Logs", "Overtime"),
                    Path.Combine(home, "Pictures", "Overtime"),
                    Path.Combine(home, "Library", "Caches", "Overtime"));
            default:
                // XDG says relative values are to be ignored.
                string config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                string data = Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                string pictures = Absolute(environment("XDG_PICTURES_DIR")) ?? Path.Combine(home, "Pictures");
                string cache = Absolute(environment("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache");
                return new UserPaths(
                    Path.Combine(config, "overtime"),
                    Path.Combine(data, "overtime"),
                    Path.Combine(pictures, "Overtime"),
                    Path.Combine(cache, "overtime"));
        }
    }

    private static string HomeDir()
    {
        string? home = Absolute(Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME"))
            ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        // A service account without a home still gets somewhere writable.
        return home ?? Path.Combine(Path.GetTempPath(), "overtime-user");
    }

    private static string? Absolute(string? path) =>
        string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) ? null : path;
}
