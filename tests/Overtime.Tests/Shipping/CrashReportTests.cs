/*
 * Covers the crash report from its text to a real crash. The first tests call Compose, Save and
 * Message directly with a fixed time and a thrown sample exception. The last one starts the built
 * game as a separate process, makes it crash and checks the exit code, the console message and the
 * saved file. Tests that write files use a Scratch folder, which is deleted when they end.
 */
using System.Diagnostics;
using System.Text;
using Overtime.Shipping;

namespace Overtime.Tests.Shipping;

public class CrashReportTests
{
    /// <summary>
    /// A fixed time with offset zero, so the expected text and file names do not depend on the
    /// machine's clock or time zone.
    /// </summary>
    private static readonly DateTimeOffset When = new(2026, 12, 25, 17, 46, 0, TimeSpan.Zero);

    [Fact]
    public void The_report_carries_the_facts_the_last_log_lines_and_the_whole_stack()
    {
        var log = Enumerable.Range(1, CrashReport.LogLines + 50).Select(i => $"line {i}").ToList();
        var text = CrashReport.Compose(Thrown(), When, "1.2.0+4f3c2a1", "Linux (linux-x64, X64), .NET 10", "Mesa; llvmpipe; OpenGL 4.5", ["--scene", "Warehouse"], log);

        Assert.Contains("Version:   1.2.0+4f3c2a1", text);
        Assert.Contains("Platform:  Linux (linux-x64, X64), .NET 10", text);
        Assert.Contains("Graphics:  Mesa; llvmpipe; OpenGL 4.5", text);
        Assert.Contains("Arguments: --scene Warehouse", text);
        Assert.Contains("Time:      2026-12-25 17:46:00 +00:00", text);
        Assert.Contains("Error:     System.InvalidOperationException: the fryer caught fire", text);
        Assert.Contains($"Last {CrashReport.LogLines} log lines:", text);
        var lines = text.Split(Environment.NewLine);
        Assert.DoesNotContain("line 50", lines);
        Assert.Contains("line 51", lines);
        Assert.Contains($"line {CrashReport.LogLines + 50}", lines);
        // The stack, with the inner exception and the method that threw.
        Assert.Contains("System.IO.IOException: the oil was too hot", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.True(text.IndexOf("Stack:", StringComparison.Ordinal) > text.IndexOf("line 51", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_is_never_written_over_another()
    {
        using var dir = new Scratch();
        string? first = CrashReport.Save([dir.Path], When.DateTime, "one");
        // The same second gives the same base name, so the second report gets the suffix -2 and
        // the first keeps its content.
        string? second = CrashReport.Save([dir.Path], When.DateTime, "two");
        Assert.Equal(Path.Combine(dir.Path, "crash-2026-12-25-174600.txt"), first);
        Assert.Equal(Path.Combine(dir.Path, "crash-2026-12-25-174600-2.txt"), second);
        Assert.Equal("one", File.ReadAllText(first!));
        Assert.Equal("two", File.ReadAllText(second!));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_way_to_the_next()
    {
        using var dir = new Scratch();
        string blocked = Path.Combine(dir.Path, "data");
        // A file with the folder's name makes creating that folder fail.
        File.WriteAllText(blocked, "a file where the data folder should be");
        string next = Path.Combine(dir.Path, "next");
        Assert.Equal(Path.Combine(next, "crash-2026-12-25-174600.txt"), CrashReport.Save([blocked, next], When.DateTime, "x"));
        // When no folder works, Save returns null and does not throw; Message turns that null into
        // its own wording.
        Assert.Null(CrashReport.Save([blocked], When.DateTime, "x"));
    }

    [Fact]
    public void The_player_is_told_where_the_report_is()
    {
        Assert.Contains("/home/p/.local/share/overtime/crash-2026-12-25-174600.txt", CrashReport.Message("/home/p/.local/share/overtime/crash-2026-12-25-174600.txt"));
        Assert.Contains("no crash report could be written", CrashReport.Message(null));
    }

    /// <summary>The built game crashing for real: the report in the data folder, the message on the console, exit code 70.</summary>
    [Fact]
    public async Task The_game_writes_the_report_when_it_crashes()
    {
        using var dir = new Scratch();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // --crash-at 30 asks the game to crash by itself, and the settings path keeps the run away
        // from the user's own settings.
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "Overtime.dll"), "--headless", "--crash-at", "30", "--settings", Path.Combine(dir.Path, "settings.json")])
        {
            info.ArgumentList.Add(a);
        }
        // Points the data and configuration folders at the scratch folder, which is why the report
        // is looked for in its "overtime" subfolder.
        info.Environment["XDG_DATA_HOME"] = dir.Path;
        info.Environment["XDG_CONFIG_HOME"] = dir.Path;
        using var process = Process.Start(info)!;
        // Reading of standard output starts before standard error is awaited. If only one pipe
        // were drained, the game could block on the other once it was full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        Assert.Equal(CrashReport.ExitCode, process.ExitCode);

        var reports = Directory.GetFiles(Path.Combine(dir.Path, "overtime"), "crash-*.txt");
        var report = Assert.Single(reports);
        Assert.Contains("A crash report was written to:", stderr);
        Assert.Contains(report, stderr);
        string text = File.ReadAllText(report, Encoding.UTF8);
        Assert.Contains("Version:   0.0.0-dev", text);
        Assert.Contains("Arguments: --headless --crash-at 30", text);
        Assert.Contains("scene: MainMenu", text);
        Assert.Contains("DeliberateCrashException: a crash asked for with --crash-at 30", text);
        // Names the method in the stack, so renaming GameHost.ShouldStop or moving the deliberate
        // crash means changing this line.
        Assert.Contains("GameHost.ShouldStop", text);
        // Lets the output reader finish before the process is disposed.
        _ = await stdout;
    }

    /// <summary>
    /// Really throws both exceptions, because one that is only constructed has no stack trace, and
    /// the report test looks for this method's name in it.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            try
            {
                throw new IOException("the oil was too hot");
            }
            catch (IOException inner)
            {
                throw new InvalidOperationException("the fryer caught fire", inner);
            }
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("overtime-crash-").FullName;

        /// <summary>
        /// Recursive because the tests leave files inside; through "using" it also runs when an
        /// assertion fails.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
