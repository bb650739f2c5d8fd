using System.Text;

namespace Overtime.Tests.Data;

/// <summary>Bytes that are no UTF-8 are a fault of our own naming the place, not a loader failure.</summary>
public sealed class SceneEncodingTests
{
    public static TheoryData<string, byte[], string> Bad => new()
    {
        // where, the bytes put there, the place the fault names
        { "in a string", [0xFF], "S.json:2:14:" },
        { "in a key", [0xC3, 0x28], "S.json:2:4:" },
        { "a cut-off character", [0xE2, 0x82], "S.json:2:14:" },
        { "an encoded surrogate", [0xED, 0xA0, 0x80], "S.json:2:14:" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Invalid_UTF8_is_reported_with_file_line_and_column(string where, byte[] bad, string place)
    {
        using var scratch = new ScratchFolder("scenes");
        // Line 2: `  "name": "Kä?se"` with the bad bytes at ? in the string, or at the start of the key.
        var text = new List<byte>();
        text.AddRange(Encoding.UTF8.GetBytes("{ \"objects\": [{\n  "));
        if (where == "in a key")
        {
            text.AddRange(Encoding.UTF8.GetBytes("\""));
            text.AddRange(bad);
            text.AddRange(Encoding.UTF8.GetBytes("name\": \"A\" }] }"));
        }
        else
        {
            text.AddRange(Encoding.UTF8.GetBytes("\"name\": \"Kä"));
            text.AddRange(bad);
            text.AddRange(Encoding.UTF8.GetBytes("se\" }] }"));
        }
        File.WriteAllBytes(Path.Combine(scratch.Path, "S.json"), text.ToArray());

        var faults = DataFixtures.Source(scratch.Path, "S").Check("S");

        var fault = Assert.Single(faults);
        Assert.True(fault.StartsWith(place + " the file is not valid UTF-8 text", StringComparison.Ordinal), fault);
        Assert.DoesNotContain("unexpectedly", fault);
    }
}
