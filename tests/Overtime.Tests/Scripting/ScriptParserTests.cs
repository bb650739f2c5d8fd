/*
 * Checks how script text becomes instructions and how bad text is reported. One long script covers
 * the accepted forms, a theory feeds single bad lines between good ones, and the last tests go
 * through Load with real paths. Errors are expected as ScriptException carrying the file name, a
 * line number counted from 1 and the problem.
 */
using Overtime.Platform.Input;
using Overtime.Platform.Scripting;

namespace Overtime.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void Every_instruction_parses_with_its_line_number()
    {
        const string text = """
            # the walk to the counter
            wait 1.5

            press e          # talk
            hold LeftShift 2
            down W
            up w
            axis Horizontal -0.5 0.25
            axis "Mouse X" 3 1
            axis Mouse Y 2 0.5
            axis mousex 1 1
            click Canvas/Play  Button
            click "Menu/Quit # sign"
            until scene: Warehouse
            until scene: Warehouse 5
            until "score 5"
            until "say \"hi\"" 2.5
            """;

        var script = InputScript.Parse(text, "walk.txt");
        var i = script.Instructions;

        Assert.Equal("walk.txt", script.Name);
        Assert.Equal(15, i.Count);
        Assert.Equal((ScriptOp.Wait, 2, 1.5f), (i[0].Op, i[0].Line, i[0].Seconds));
        // Key names ignore case: the script says "press e", and the comment after it is dropped.
        Assert.Equal((ScriptOp.Press, 4, Key.E), (i[1].Op, i[1].Line, i[1].Key));
        Assert.Equal((ScriptOp.Hold, Key.LeftShift, 2f), (i[2].Op, i[2].Key, i[2].Seconds));
        Assert.Equal((ScriptOp.Down, Key.W), (i[3].Op, i[3].Key));
        Assert.Equal((ScriptOp.Up, Key.W), (i[4].Op, i[4].Key));
        Assert.Equal((ScriptOp.Axis, Axis.Horizontal, -0.5f, 0.25f), (i[5].Op, i[5].Axis, i[5].Value, i[5].Seconds));
        Assert.Equal((Axis.MouseX, 3f, 1f), (i[6].Axis, i[6].Value, i[6].Seconds));
        // An axis name of two words works without quotes, because the last two words are taken as
        // value and seconds.
        Assert.Equal((Axis.MouseY, 2f, 0.5f), (i[7].Axis, i[7].Value, i[7].Seconds));
        Assert.Equal(Axis.MouseX, i[8].Axis);
        // Both spaces inside the path survive, so the text is not rebuilt from split words.
        Assert.Equal((ScriptOp.Click, "Canvas/Play  Button"), (i[9].Op, i[9].Text));
        // A # between quotes belongs to the text and starts no comment.
        Assert.Equal("Menu/Quit # sign", i[10].Text);
        // Without a number the timeout is 60 seconds. An unquoted trailing number, as in the next
        // case, is taken as the timeout.
        Assert.Equal((ScriptOp.Until, "scene: Warehouse", 60f), (i[11].Op, i[11].Text, i[11].Seconds));
        Assert.Equal(("scene: Warehouse", 5f), (i[12].Text, i[12].Seconds));
        // Quotes keep the 5 in the text; without them it would be read as a timeout of 5 seconds.
        Assert.Equal(("score 5", 60f), (i[13].Text, i[13].Seconds));
        Assert.Equal(("say \"hi\"", 2.5f, 17), (i[14].Text, i[14].Seconds, i[14].Line));
    }

    [Fact]
    public void Windows_line_ends_and_an_empty_script_are_fine()
    {
        // The carriage return must not stick to "E", or the key would be unknown, and the final
        // line end adds no instruction.
        Assert.Equal(2, InputScript.Parse("press E\r\nwait 1\r\n").Instructions.Count);
        Assert.Empty(InputScript.Parse("  \n# nothing\n\n").Instructions);
    }

    /// <summary>
    /// The number cases pin the format: a point as the decimal sign, no quotes, and a finite value,
    /// so NaN and 1e40, which is beyond the range of float, are refused. Zero is allowed for wait
    /// but not as the timeout of until.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown instruction 'jump'")]
    [InlineData("press", "press takes one KEY")]
    [InlineData("press Foo", "unknown key 'Foo'")]
    [InlineData("press None", "unknown key 'None'")]
    [InlineData("press E Q", "press takes one KEY")]
    [InlineData("down", "down takes one KEY")]
    [InlineData("wait", "wait takes SECONDS")]
    [InlineData("wait soon", "SECONDS must be a number, not 'soon'")]
    [InlineData("wait 1,5", "SECONDS must be a number, not '1,5'")]
    [InlineData("wait -1", "must not be negative")]
    [InlineData("wait NaN", "SECONDS must be a number")]
    [InlineData("wait \"1\"", "SECONDS must be a number")]
    [InlineData("hold E", "hold takes KEY SECONDS")]
    [InlineData("hold E 1e40", "SECONDS must be a number")]
    [InlineData("axis Sideways 1 1", "unknown axis 'Sideways'")]
    [InlineData("axis Horizontal 1", "axis takes NAME VALUE SECONDS")]
    [InlineData("axis Horizontal fast 1", "VALUE must be a number, not 'fast'")]
    [InlineData("axis \"Mouse\" X 1 1", "quote all of it or none")]
    [InlineData("click", "click takes the PATH")]
    [InlineData("click \"A B\" C", "quote all of it or none")]
    [InlineData("until", "until takes the TEXT")]
    [InlineData("until \"\"", "not empty")]
    [InlineData("until ready 0", "more than 0 seconds")]
    [InlineData("until \"ready\" 1 2", "at most SECONDS")]
    [InlineData("until \"ready", "no closing quote")]
    public void A_bad_line_names_the_file_and_the_line(string line, string problem)
    {
        string text = "# header\nwait 1\n" + line + "\npress E\n";

        var ex = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "walk.txt"));

        Assert.Equal("walk.txt", ex.FileName);
        Assert.Equal(3, ex.LineNumber);
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith("walk.txt:3: ", ex.Message);
    }

    [Fact]
    public void A_missing_file_is_a_script_error_naming_it()
    {
        // The GUID gives a name that no earlier run can have left behind.
        string path = Path.Combine(Path.GetTempPath(), "overtime-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");

        var ex = Assert.Throws<ScriptException>(() => InputScript.Load(path));

        Assert.Equal(path, ex.FileName);
        Assert.StartsWith(path, ex.Message);
    }

    [Fact]
    public void A_file_is_parsed_under_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), "overtime-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // The mistake is on the second line, so the error proves both that the content was read
        // and that the path serves as the script's name.
        File.WriteAllText(path, "press E\nhold W\n");
        try
        {
            var ex = Assert.Throws<ScriptException>(() => InputScript.Load(path));
            Assert.Equal($"{path}:2: hold takes KEY SECONDS", ex.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
