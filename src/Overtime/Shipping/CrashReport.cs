using System.Globalization;
using System.Text;
using Overtime.Platform.Storage;

namespace Overtime.Shipping;

/// <summary>
/// An exception nothing else caught, anywhere in the process: a crash-DATE.txt in the data folder (version,
/// platform, graphics driver, the last log lines, the stack), and the player told where it is.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code after a crash (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    /// <summary>How many of the last log lines a report carries.</summary>
    public const int LogLines = 200;

    private static int _reported;

    /// <summary>Reports exceptions that end other threads too; the main thread's come through <see cref="Report"/>.</summary>
    public static void Install() => AppDomain.CurrentDomain.UnhandledException += OnUnhandled;

    /// <summary>Writes the report and tells the player; returns the exit code. Only the first crash of a process is reported.</summary>
    public static int Report(Exception exception, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(console);
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return ExitCode;
        }
        var now = DateTimeOffset.Now;
        string text = Compose(exception, now, BuildInfo.FullVersion, BuildInfo.Platform, CrashContext.Gpu, CrashContext.Arguments, RecentLog());
        string? path = Save(Folders(), now.DateTime, text);
        console.WriteLine(Message(path));
        if (path is null)
        {
            console.WriteLine(text);
        }
        if (CrashContext.Interactive)
        {
            CrashDialog.Show("Overtime has crashed", Message(path));
        }
        return ExitCode;
    }

    /// <summary>The report's text.</summary>
    public static string Compose(Exception exception, DateTimeOffset when, string version, string platform, string gpu, IReadOnlyList<string> arguments, IReadOnlyList<string> log)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentNullException.ThrowIfNull(log);
        var s = new StringBuilder();
        s.AppendLine("Overtime crash report");
        s.AppendLine(CultureInfo.InvariantCulture, $"Time:      {when:yyyy-MM-dd HH:mm:ss zzz}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Version:   {version}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Platform:  {platform}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Graphics:  {gpu}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Arguments: {(arguments.Count == 0 ? "(none)" : string.Join(' ', arguments))}");
        s.AppendLine(CultureInfo.InvariantCulture, $"Error:     {exception.GetType().FullName}: {exception.Message}");
        s.AppendLine();
        int first = Math.Max(0, log.Count - LogLines);
        s.AppendLine(CultureInfo.InvariantCulture, $"Last {log.Count - first} log lines:");
        for (int i = first; i < log.Count; i++)
        {
            s.AppendLine(log[i]);
        }
        s.AppendLine();
        s.AppendLine("Stack:");
        s.AppendLine(exception.ToString());
        return s.ToString();
    }

    /// <summary>
    /// Writes the text to crash-DATE.txt in the first folder that takes it and returns the path, or null. Never
    /// replaces an earlier report: a second crash in the same second gets crash-DATE-2.txt.
    /// </summary>
    public static string? Save(IEnumerable<string> folders, DateTime when, string text)
    {
        ArgumentNullException.ThrowIfNull(folders);
        string stamp = when.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        foreach (string folder in folders)
        {
            try
            {
                Directory.CreateDirectory(folder);
                for (int n = 1; n < 100; n++)
                {
                    string path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                    if (TryCreate(path, text))
                    {
                        return path;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Try the next folder.
            }
        }
        return null;
    }

    /// <summary>What the player reads on the console and in the message box.</summary>
    public static string Message(string? path) => path is null
        ? "Overtime stopped because of an error it could not recover from, and no crash report could be written; the details follow on the console."
        : $"Overtime stopped because of an error it could not recover from.{Environment.NewLine}A crash report was written to:{Environment.NewLine}{path}{Environment.NewLine}Please attach it when you report the problem.";

    private static bool TryCreate(string path, string text)
    {
        FileStream file;
        try
        {
            // CreateNew: an earlier report, or anything planted under the name, is never written through.
            file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            return false;
        }
        using (file)
        {
            var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        return true;
    }

    private static IEnumerable<string> Folders()
    {
        if (CrashContext.DataDir is { } known)
        {
            yield return known;
        }
        string? user = null;
        try
        {
            user = UserPaths.ForCurrentUser().DataDir;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or InvalidOperationException)
        {
            // No home folder to speak of: the temporary folder below.
        }
        if (user is not null && user != CrashContext.DataDir)
        {
            yield return user;
        }
        yield return Path.GetTempPath();
    }

    private static List<string> RecentLog()
    {
        var lines = new List<string>();
        try
        {
            var recent = CrashContext.Log?.Recent();
            if (recent is not null)
            {
                for (int i = Math.Max(0, recent.Count - LogLines); i < recent.Count; i++)
                {
                    lines.Add(recent[i].Text);
                }
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // The log was being written by the thread that crashed: a report without it is still worth having.
            lines.Add("(the log could not be read: " + ex.Message + ")");
        }
        return lines;
    }

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
        {
            Report(ex, Console.Error);
        }
    }
}
