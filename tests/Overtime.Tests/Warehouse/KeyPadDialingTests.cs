/*
 * Pins the pure helpers that scripted play uses to work a keypad: counting presses, finding a code
 * in shown text and reading painted segments as a figure. The last test checks that a script's
 * "do" line parses into a verb and its arguments.
 */
using Overtime.Game.warehouse;
using Overtime.Platform.Scripting;

namespace Overtime.Tests.Warehouse;

public class KeyPadDialingTests
{
    /// <summary>
    /// Counts follow the dial's own wrap: 8 to 2 goes 9, 0, 1, 2, four presses; 12 drops to 0
    /// first, then needs three more.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(7, 7, 0)]
    [InlineData(9, 0, 1)]
    [InlineData(8, 2, 4)]
    [InlineData(12, 3, 4)]
    [InlineData(-2, 3, 5)]
    public void Turns_count_the_presses_a_dial_needs(int from, int to, int presses) =>
        Assert.Equal(presses, KeyPadDialing.Turns(from, to));

    /// <summary>
    /// The last four figures count, so the 3 of "CAM 3" is passed over; fewer than four give null.
    /// </summary>
    [Theory]
    [InlineData("STOREROOM LOCK - new code 2 6 0 4 - M.", "2604")]
    [InlineData("CAM 3  STOREROOM  M. AT THE SAFE: 7 1 9 3", "7193")]
    [InlineData("Code 0305", "0305")]
    [InlineData("5 3 8 1 ", "5381")]
    [InlineData("nothing here", null)]
    [InlineData("1 2 3", null)]
    public void The_code_is_the_last_four_figures_shown(string text, string? code)
    {
        var digits = KeyPadDialing.CodeIn(text);
        Assert.Equal(code, digits is null ? null : string.Concat(digits));
    }

    [Theory]
    [InlineData("abcdef", 0)]
    [InlineData("bc", 1)]
    [InlineData("acdfg", 5)]
    [InlineData("gfdca", 5)]
    [InlineData("abcdg", 3)]
    [InlineData("abcdefg", 8)]
    [InlineData("ab", null)]
    public void Painted_segments_read_as_figures(string segments, int? digit) =>
        Assert.Equal(digit, KeyPadDialing.SevenSegments(segments));

    [Fact]
    public void Do_takes_a_verb_and_quoted_arguments()
    {
        var i = Assert.Single(InputScript.Parse("do dial \"Safe Room/KeyPad\" Note").Instructions);
        Assert.Equal(ScriptOp.Do, i.Op);
        Assert.Equal("dial", i.Text);
        Assert.Equal(["Safe Room/KeyPad", "Note"], i.Arguments);
    }
}
