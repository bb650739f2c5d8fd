/*
 * Checks what happens when the log file cannot be opened or written, first on FileLogSink directly
 * and then on the whole game run as a process. The theory sets up one failure per cause, either
 * with something real on the disk or with a substitute for the function that opens the file. It
 * then writes ten lines through a Log and looks at the reports, the disk and the lines held in
 * memory. FillingStream supplies the failures that come during writing: it passes a set number of
 * writes to a real file and refuses the later ones.
 */
using Overtime.Platform.Logging;
using Overtime.Platform.Storage;
using Overtime.Tests.App;

namespace Overtime.Tests.Storage;

/// <summary>A log file that cannot be written is said once, and no empty file is left to suggest there is a log.</summary>
public sealed class LogProblemTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File(FileLogSink.FileName);

    public static TheoryData<string, int, bool> Causes => new()
    {
        // cause, lines that reach the file before it fails, whether a file is left
        { "the log is a folder", 0, false },
        { "the folder refuses new files", 0, false },
        { "the disk is full", 0, false },
        { "the disk fills up", 2, true },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_log_that_cannot_be_written_is_reported_once_and_leaves_no_empty_file(string cause, int linesBefore, bool fileLeft)
    {
        var reports = new List<string>();
        // Null leaves the opening to the sink, which the folder case needs because there the real
        // disk gives the error.
        Func<string, Stream>? open = null;
        switch (cause)
        {
            case "the log is a folder":
                Directory.CreateDirectory(LogPath);
                break;
            case "the folder refuses new files":
                open = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
            default:
                // Serves both full-disk causes. The file really exists once this has run, so with
                // 0 lines before the failure an empty file has to be removed again, while with 2
                // it has content and stays.
                open = p => new FillingStream(new FileStream(p, FileMode.Create, FileAccess.Write), linesBefore);
                break;
        }
        var log = new Log();
        using (var sink = new FileLogSink(LogPath, reports.Add, open))
        {
            log.AddSink(sink);
            for (int i = 0; i < 10; i++)
            {
                log.Write("line " + i);
            }
            // Asked before the sink is disposed, so a false answer comes from the failure and not
            // from closing.
            Assert.False(sink.IsWriting);
        }

        var report = Assert.Single(reports);
        Assert.Contains(LogPath, report);
        Assert.Equal(fileLeft, File.Exists(LogPath));
        if (cause == "the log is a folder")
        {
            Assert.True(Directory.Exists(LogPath));
        }
        // The log still holds the ten lines, although the sink took two of them at the most.
        Assert.Equal(10, log.Lines().Count);
    }

    [Fact]
    public void The_game_says_on_standard_error_that_it_writes_no_log()
    {
        string home = _dir.Path;
        // A folder with the log's name makes the open fail inside the child process, where no
        // opening function can be passed in.
        Directory.CreateDirectory(Path.Combine(home, "data", "overtime", FileLogSink.FileName));

        var (code, output) = AppProcess.Run(home, ["--headless", "--frames", "3"]);

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.StartsWith("overtime: could not open the log file", StringComparison.Ordinal)
            && l.Contains("the game goes on without writing its log file", StringComparison.Ordinal));
    }

    /// <summary>A file on a disk with room for so many lines: every write after them fails as a full disk does.</summary>
    private sealed class FillingStream(FileStream file, int lines) : Stream
    {
        private int _writes;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => file.Length;

        public override long Position { get => file.Position; set => throw new NotSupportedException(); }

        public override void Flush() => file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Counts calls, not bytes: with lines = 2 the calls that see 0 and 1 pass and the one
            // that sees 2 throws; with lines = 0 the first one throws.
            if (_writes++ >= lines)
            {
                throw new IOException("No space left on device");
            }
            file.Write(buffer);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                file.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
