using Overtime.Game.warehouse;
using Overtime.Platform.Scripting;

namespace Overtime.Tests.Warehouse;

public class KeyPadDialingTests
{
    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(7, 7, 0)]
    [InlineData(9, 0, 1)]
    [InlineData(8, 2, 4)]
    [InlineData(12, 3, 4)]
    [InlineData(-2, 3, 5)]
    public void TurnsCountThePressesADialNeeds(int from, int to, int presses) =>
        Assert.Equal(presses, KeyPadDialing.Turns(from, to));

    [Theory]
    [InlineData("The safe: 4 7 1 9? No. 4719.", "4719")]
    [InlineData("Code 0305", "0305")]
    [InlineData("call 555-12345 or 2026", "2026")]
    [InlineData("nothing here", null)]
    [InlineData("123", null)]
    public void TheCodeIsTheFirstRunOfExactlyFourDigits(string text, string? code)
    {
        var digits = KeyPadDialing.FirstCode(text);
        Assert.Equal(code, digits is null ? null : string.Concat(digits));
    }

    [Fact]
    public void DoTakesAVerbAndQuotedArguments()
    {
        var i = Assert.Single(InputScript.Parse("do dial \"Safe Room/KeyPad\" Note").Instructions);
        Assert.Equal(ScriptOp.Do, i.Op);
        Assert.Equal("dial", i.Text);
        Assert.Equal(["Safe Room/KeyPad", "Note"], i.Arguments);
    }
}
