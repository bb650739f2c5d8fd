using System.Security;
using System.Text;
using Overtime.Platform.Logging;

namespace Overtime.Platform.Storage;

/// <summary>
/// Writes every log line to a file, flushing each one so that a crash loses nothing. The previous run's file is
/// kept as overtime.log.1. Any I/O fault turns the sink off (see <see cref="Problem"/>), is reported once to whoever
/// asked (the app says it on standard error), and leaves no empty file behind; the game never notices.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "overtime.log";

    private readonly Action<string>? _report;
    private readonly bool _ownsFile;
    private TextWriter? _writer;

    /// <summary>
    /// Opens (and rotates) the log file; a file that cannot be opened leaves the sink off. <paramref name="report"/>
    /// hears of the first fault; <paramref name="open"/> opens the file's stream (a test stands a full disk in).
    /// </summary>
    public FileLogSink(string path, Action<string>? report = null, Func<string, Stream>? open = null)
    {
        Path = path;
        _report = report;
        _ownsFile = true;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            Rotate(path);
            var stream = open?.Invoke(path) ?? new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Fail($"could not open the log file {path} ({ex.Message})");
        }
    }

    /// <summary>A sink over any writer (a test double, a pipe); it is flushed after each line.</summary>
    public FileLogSink(TextWriter writer, string name)
    {
        Path = name;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>True while lines still reach the file.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>What turned the sink off, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>A sink on overtime.log in the given folder.</summary>
    public static FileLogSink InFolder(string dataDir, Action<string>? report = null) => new(System.IO.Path.Combine(dataDir, FileName), report);

    public void Write(in LogEntry entry)
    {
        var writer = _writer;
        if (writer is null)
        {
            return;
        }
        try
        {
            writer.WriteLine(entry.Text);
            writer.Flush();
        }
        catch (Exception ex) when (IsFileFault(ex) || ex is ObjectDisposedException)
        {
            // A full disk or a vanished drive: stop writing rather than fail every line.
            Close();
            Fail($"stopped writing the log file {Path} ({ex.Message})");
        }
    }

    private void Fail(string problem)
    {
        Problem = problem;
        RemoveIfEmpty();
        _report?.Invoke(problem);
    }

    /// <summary>A log file that never got a line is no log: it goes rather than suggest one was kept.</summary>
    private void RemoveIfEmpty()
    {
        if (!_ownsFile)
        {
            return;
        }
        try
        {
            var info = new FileInfo(Path);
            if (info.Exists && info.Length == 0)
            {
                info.Delete();
            }
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Nothing more to do about a disk that refuses this too.
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Flushing the last bytes failed; the sink is off anyway.
        }
    }

    private static void Rotate(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // Keeping the previous log is a nicety; the new one is opened over it.
        }
    }

    private static bool IsFileFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException;
}
