/*
 * Plays short scripts and walkthrough routes headless through AppProcess.Run and checks both the
 * exit code and the words printed when a run cannot finish. A test takes its rows from a static
 * table, makes a temporary home folder, writes play.txt there, runs the app and compares the
 * result. The folder is deleted in a finally block, so a failed assert leaves nothing behind.
 */
using Xunit.Abstractions;

namespace Overtime.Tests.App;

/// <summary>A run that stops before its script or route is over has failed, and says where it was and why.</summary>
public class UnfinishedRunTests(ITestOutputHelper output)
{
    public static TheoryData<string, string[], int, string[]> Runs => new()
    {
        // script, extra options, exit code, what the output must say
        { "wait 1\nuntil SomethingThatNeverComes 7200\n", [], 1, ["play.txt:2: the run reached its cap of 216000 frames (an hour of game time) before the script ended", "SomethingThatNeverComes"] },
        { "wait 4000\nclick Nowhere/AtAll\n", [], 1, ["play.txt:1: the run reached its cap of 216000 frames", "wait 4000"] },
        { "wait 0.2\nwait 5\n", ["--frames", "30"], 1, ["play.txt:2: the run reached its frame limit (--frames 30) before the script ended"] },
        { "wait 0.2\n", ["--frames", "30"], 0, [] },
        { "wait 0.2\n", [], 0, [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_script_not_at_its_end_when_the_run_stops_fails_with_its_file_and_line(string script, string[] options, int code, string[] says)
    {
        string home = Directory.CreateTempSubdirectory("overtime-unfinished-").FullName;
        try
        {
            string path = Path.Combine(home, "play.txt");
            File.WriteAllText(path, script);

            var (exit, text) = AppProcess.Run(home, ["--headless", "--input", path, .. options]);
            output.WriteLine(text);

            Assert.Equal(code, exit);
            foreach (var part in says)
            {
                Assert.Contains(part, text);
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Exit code 1 stands for a route that began and did not finish, 2 for options refused because
    /// they contradict each other.
    /// </summary>
    public static TheoryData<string[], int, string> Walks => new()
    {
        { ["--frames", "10", "--walkthrough", "ogmund"], 1, "walkthrough: route 'ogmund' failed: in 'MainMenu': the run reached its frame limit (--frames 10) before the route was done; its script was at " },
        { ["--walkthrough", "death", "--input", "play.txt"], 2, "overtime: --walkthrough plays the route's own scripts, so it takes no --input" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_walkthrough_that_cannot_be_done_says_why(string[] options, int code, string says)
    {
        string home = Directory.CreateTempSubdirectory("overtime-walk-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "play.txt"), "wait 1\n");

            var (exit, text) = AppProcess.Run(home, ["--headless", .. options]);
            output.WriteLine(text);

            Assert.Equal(code, exit);
            Assert.Contains(says, text);
            // Line endings are made alike first, so an empty reason is also caught where lines end
            // in a carriage return and newline.
            Assert.DoesNotContain("failed: \n", text.ReplaceLineEndings("\n"));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
