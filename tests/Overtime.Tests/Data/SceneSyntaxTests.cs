/*
 * Checks how scene files are read as text: which extras to plain JSON they may use, and where a
 * fault in them is reported. A test writes one S.json into its own scratch folder and opens it
 * through DataFixtures. Good text goes through Load and is judged by the scene that comes out of
 * it; bad text goes through Check, which returns its faults as strings.
 */
using System.Text;

namespace Overtime.Tests.Data;

public sealed class SceneSyntaxTests
{
    [Theory]
    [InlineData("// line comment\n{ \"objects\": [{ \"name\": \"A\", \"layer\": 3 }] }")]
    [InlineData("{ /* block\n comment */ \"objects\": [{ \"name\": \"A\", \"layer\": 3, }, ], }")]
    [InlineData("\uFEFF{ \"objects\": [{ \"name\": \"A\", \"layer\": 3 }] }")]
    [InlineData("{\r\n  \"objects\": [\r\n    { \"name\": \"A\", \"layer\": 3 } // after\r\n  ]\r\n}\r\n")]
    public void Comments_trailing_commas_and_byte_order_marks_are_accepted(string text)
    {
        using var scratch = new ScratchFolder("scenes");
        File.WriteAllText(Path.Combine(scratch.Path, "S.json"), text, new UTF8Encoding(false));
        var engine = DataFixtures.Load(DataFixtures.Source(scratch.Path, "S"), "S");
        Assert.Equal(3, engine.Scene.Find("A")!.Layer);
    }

    [Fact]
    public void Columns_count_characters_not_bytes()
    {
        using var scratch = new ScratchFolder("scenes");
        scratch.Write("S.json", "{ \"objects\": [{ \"name\": \"Käse\", \"layer\": \"x\" }] }");
        var faults = DataFixtures.Source(scratch.Path, "S").Check("S");
        // The column starts at 1 and points at the value: the opening quote of "x" is character
        // 42. The ä takes two bytes in UTF-8, so a count of bytes would give 43.
        Assert.Equal(["S.json:1:42: 'Käse' layer: expected a whole number, got the string \"x\""], faults);
    }

    [Fact]
    public void Deep_nesting_is_a_fault_not_a_crash()
    {
        using var scratch = new ScratchFolder("scenes");
        string deep = new string('[', 200) + new string(']', 200);
        scratch.Write("S.json", "{ \"objects\": [{ \"name\": \"A\", \"components\": [{ \"type\": \"DataProbe\", \"names\": " + deep + " }] }] }");
        var faults = DataFixtures.Source(scratch.Path, "S").Check("S");
        // Five levels are already open when the first of the 200 brackets comes at column 77. The
        // 60th, at column 136, opens level 65 and so is the first past the limit.
        Assert.Equal(["S.json:1:136: malformed JSON: nested deeper than 64 levels"], faults);
    }

    [Fact]
    public void A_minified_scene_on_one_line_loads()
    {
        using var scratch = new ScratchFolder("scenes");
        var sb = new StringBuilder("{\"objects\":[");
        for (int i = 0; i < 2000; i++)
        {
            sb.Append(i == 0 ? "" : ",").Append("{\"name\":\"O").Append(i).Append("\",\"position\":[1,2,3]}");
        }
        sb.Append("]}");
        scratch.Write("S.json", sb.ToString());
        var engine = DataFixtures.Load(DataFixtures.Source(scratch.Path, "S"), "S");
        Assert.Equal(2000, engine.Scene.Roots.Count);
    }
}
