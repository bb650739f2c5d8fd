using Overtime.Platform.Logging;

namespace Overtime.Shipping;

/// <summary>What a crash report tells besides the exception, filled in as the game comes up.</summary>
public static class CrashContext
{
    /// <summary>The running game's log, whose last lines go into the report.</summary>
    public static Log? Log { get; set; }

    /// <summary>The per-user data folder the report is written to; null until the game knows it.</summary>
    public static string? DataDir { get; set; }

    /// <summary>The graphics driver's own strings, once a window is open.</summary>
    public static string Gpu { get; set; } = "no window was opened";

    /// <summary>True for a window a person plays, where a message box may wait for a click; never for scripted runs.</summary>
    public static bool Interactive { get; set; }

    /// <summary>The command line the game was started with.</summary>
    public static IReadOnlyList<string> Arguments { get; set; } = [];

    /// <summary>Takes the running game's log and data folder, and whether a person plays it in a window.</summary>
    public static void Attach(Log log, string dataDir, bool interactive)
    {
        Log = log;
        DataDir = dataDir;
        Interactive = interactive;
    }
}
