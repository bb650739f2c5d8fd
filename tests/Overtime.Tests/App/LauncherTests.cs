/*
 * Runs the launcher in-process with faulty arguments and checks its exit code and error text.
 * Launcher.Run takes its output and error writers as parameters, so the tests read the messages
 * from StringWriters without touching the console. Bad options, unknown scenes and broken input
 * scripts end with code 2.
 */
using Overtime.App;

namespace Overtime.Tests.App;

public class LauncherTests
{
    [Theory]
    [InlineData("there is no scene named 'Nowhere'", "--scene", "Nowhere", "--headless")]
    [InlineData("there is no scene named '../../etc/passwd'", "--scene", "../../etc/passwd", "--headless")]
    [InlineData("there is no scene named '/tmp/MainMenu'", "--scene", "/tmp/MainMenu", "--headless")]
    [InlineData("there is no scene named 'mainmenu'", "--scene", "mainmenu", "--headless")]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--input needs a value", "--headless", "--input")]
    [InlineData("no input script at 'no-such-script.txt'", "--headless", "--input", "no-such-script.txt")]
    public void Faults_end_with_the_message_the_usage_and_code_two(string message, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Scene names must match exactly, case included, and a path is treated as just another
        // unknown name.
        Assert.Equal(2, Launcher.Run(args, output, errors));
        Assert.Contains(message, errors.ToString());
        Assert.Contains("usage: Overtime", errors.ToString());
    }

    [Fact]
    public void A_bad_script_line_is_named_with_its_file_and_line()
    {
        // The random part keeps runs at the same time from sharing a script.
        string script = Path.Combine(Path.GetTempPath(), "overtime-bad-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "wait 1\njump high\n");
        try
        {
            var errors = new StringWriter();
            Assert.Equal(2, Launcher.Run(["--headless", "--frames", "1", "--input", script], new StringWriter(), errors));
            Assert.Contains(":2", errors.ToString());
            Assert.Contains("unknown instruction 'jump'", errors.ToString());
        }
        finally
        {
            File.Delete(script);
        }
    }
}
