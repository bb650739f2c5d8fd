/*
 * Tests the log file sink for what matters after a crash or on a bad disk: lines reach the file at
 * once, the previous log is kept, and a failure switches the sink off without disturbing the log.
 * Most tests use real files in a temporary folder that is deleted after each test; the write fault
 * comes from a writer that throws on demand.
 */
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;

namespace Overtime.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File("overtime.log");

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written()
    {
        var log = new Log();
        using var sink = FileLogSink.InFolder(Path.Combine(_dir.Path, "data"));
        log.AddSink(sink);

        log.Write("IsSpaming?");
        log.Engine("scene: MainMenu");

        // Read while the sink is still open: nothing waits in a buffer.
        Assert.Equal(["IsSpaming?", "scene: MainMenu"], ReadShared(Path.Combine(_dir.Path, "data", "overtime.log")));
        Assert.True(sink.IsWriting);
    }

    [Fact]
    public void The_previous_runs_log_is_kept_as_log_dot_one()
    {
        // With both files present, opening must replace the older one with the last run's log, not
        // append to it.
        File.WriteAllText(LogPath + ".1", "two runs ago\n");
        File.WriteAllText(LogPath, "last run\n");

        // The block closes the sink before the files are read.
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(new LogEntry(0, LogSource.Game, "this run"));
        }

        Assert.Equal("last run\n", File.ReadAllText(LogPath + ".1"));
        Assert.Equal(["this run"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_the_sink_off_without_throwing()
    {
        // A file at the folder's path makes opening the log fail.
        File.WriteAllText(_dir.File("blocker"), "a file where the folder should be");
        var log = new Log();
        using var sink = FileLogSink.InFolder(_dir.File("blocker"));
        log.AddSink(sink);

        log.Write("still fine");

        Assert.False(sink.IsWriting);
        Assert.Contains(_dir.File("blocker"), sink.Problem);
        Assert.Equal(["still fine"], log.Lines());
    }

    [Fact]
    public void A_write_fault_turns_the_sink_off_and_the_log_goes_on()
    {
        var writer = new FailingWriter();
        var log = new Log();
        using var sink = new FileLogSink(writer, "full-disk.log");
        log.AddSink(sink);

        log.Write("one");
        writer.Fail = true;
        log.Write("two");
        log.Write("three");

        Assert.Equal(["one"], writer.Lines);
        Assert.False(sink.IsWriting);
        Assert.Contains("full-disk.log", sink.Problem);
        // The log holds its own lines, so those the sink lost are still here.
        Assert.Equal(["one", "two", "three"], log.Lines());
    }

    private static List<string> ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must share write access;
        // File.ReadAllLines does not, and would be refused on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return lines;
    }

    private sealed class FailingWriter : TextWriter
    {
        public List<string> Lines { get; } = [];

        public bool Fail { get; set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Lines are recorded only through this overload, so the test relies on the sink writing
        /// whole lines with it.
        /// </summary>
        public override void WriteLine(string? value)
        {
            if (Fail)
            {
                throw new IOException("No space left on device");
            }
            Lines.Add(value ?? "");
        }
    }
}
