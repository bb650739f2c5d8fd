/*
 * Runs the app as a child process with a screenshot target that cannot be written, then inspects
 * the exit code, the printed text and the files left on disk. The theory rows name the target, and
 * the test body turns that name into a real path inside a fresh temporary folder. That folder also
 * serves as the app's home and is deleted at the end, whatever the outcome.
 */
using Xunit.Abstractions;

namespace Overtime.Tests.App;

/// <summary>A --screenshot that could not be written is a failed run: exit code 1, and no empty or partial file.</summary>
public class ScreenshotFailureTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> Targets => new()
    {
        { "a folder", "it is a folder" },
        { "an empty name", "the file name is empty" },
        { "under a file", "" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_screenshot_that_could_not_be_written_fails_the_run(string target, string reason)
    {
        if (AppProcess.FindOnPath("xvfb-run") is not { } xvfb)
        {
            // Returning early counts as a pass, so this line is the sole sign that nothing was
            // tested.
            output.WriteLine("xvfb-run is not on PATH: skipped.");
            return;
        }
        string home = Directory.CreateTempSubdirectory("overtime-shot-").FullName;
        try
        {
            string shots = Directory.CreateDirectory(Path.Combine(home, "shots")).FullName;
            // The last case puts picture.png beneath a regular file, so its parent can never be a
            // folder.
            string path = target switch
            {
                "a folder" => Directory.CreateDirectory(Path.Combine(shots, "picture.png")).FullName,
                "an empty name" => "",
                _ => Path.Combine(CreateFile(Path.Combine(shots, "blocker")), "picture.png"),
            };

            var (code, text) = AppProcess.Run(home, ["--scene", "EndUiAnimations", "--frames", "2", "--screenshot", path],
                wrapper: AppProcess.Xvfb(xvfb, "-screen 0 640x360x24", home));
            output.WriteLine(text);

            Assert.True(code == 1, $"exit code {code}:\n{text}");
            Assert.Contains("could not save a screenshot to " + path, text);
            Assert.Contains(reason, text);
            // Cutting out "a screenshot" first keeps the failure wording itself from matching the
            // "screenshot: " text that must be absent.
            Assert.DoesNotContain("screenshot: ", text.Replace("a screenshot", "", StringComparison.Ordinal));
            // Nothing but what the test put there.
            Assert.All(Directory.GetFiles(shots, "*", SearchOption.AllDirectories), f => Assert.EndsWith("blocker", f));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string CreateFile(string path)
    {
        File.WriteAllText(path, "a file where a folder would be");
        return path;
    }
}
