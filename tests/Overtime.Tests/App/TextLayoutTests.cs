/*
 * Tests text wrapping, size fitting and the search for a font file. A fixed-width measure stands
 * in for a real font, so line widths follow from character counts and expected breaks can be
 * counted by hand. The Lines helper turns a limit in characters into a width, calls
 * TextLayout.Wrap and cuts the resulting ranges back out of the text. The font tests pass in their
 * own existence check, so they do not depend on installed fonts.
 */
using Overtime.Assets;


namespace Overtime.Tests.App;

/// <summary>Every character is half the font size wide; lines are the font size tall.</summary>
internal sealed class MonospaceMeasure : ITextMeasure
{
    public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    public float LineHeight(float size) => size;
}

public class TextLayoutTests
{
    private static readonly MonospaceMeasure Measure = new();

    private static string[] Lines(string text, float maxChars)
    {
        var lines = new List<TextLine>();
        // At size 10 a character is 5 wide, so maxChars * 5 is the width of that many characters.
        TextLayout.Wrap(text, maxChars * 5f, 10f, Measure, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// The limit is inclusive: "the quick" has 9 characters and fits at 9 but splits at 8. Spaces
    /// at a break or at the ends are dropped, while those inside a line stay, as in "a  b".
    /// </summary>
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("the quick brown fox", 10, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 9, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 8, new[] { "the", "quick", "brown", "fox" })]
    [InlineData("exactly ten", 11, new[] { "exactly ten" })]
    [InlineData("a  b   c", 4, new[] { "a  b", "c" })]
    [InlineData("a  b   c", 3, new[] { "a", "b", "c" })]
    [InlineData("   leading and trailing   ", 30, new[] { "leading and trailing" })]
    public void Wraps_at_spaces_within_the_width(string text, float maxChars, string[] expected)
    {
        Assert.Equal(expected, Lines(text, maxChars));
    }

    [Theory]
    [InlineData("line one\nline two", 20, new[] { "line one", "line two" })]
    [InlineData("windows\r\nbreaks", 20, new[] { "windows", "breaks" })]
    [InlineData("gap\n\nbelow", 20, new[] { "gap", "", "below" })]
    [InlineData("", 20, new[] { "" })]
    public void Keeps_explicit_line_breaks_and_blank_lines(string text, float maxChars, string[] expected)
    {
        Assert.Equal(expected, Lines(text, maxChars));
    }

    /// <summary>
    /// An overlong word starts on a new line even if part of it would fit after "to". A width below
    /// one character still yields one character, so wrapping always moves forward.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 4, new[] { "abcd", "efgh", "ij" })]
    [InlineData("to supercalifragilistic", 6, new[] { "to", "superc", "alifra", "gilist", "ic" })]
    [InlineData("x", 0.5f, new[] { "x" })]
    public void Cuts_a_word_that_is_wider_than_a_line(string text, float maxChars, string[] expected)
    {
        Assert.Equal(expected, Lines(text, maxChars));
    }

    [Fact]
    public void Reports_each_line_width_and_reuses_the_list()
    {
        // The stale entry must be gone afterwards, which shows that Wrap clears the list it is
        // given.
        var lines = new List<TextLine> { new(99, 99, 99f) };
        TextLayout.Wrap("ab cde", 15f, 10f, Measure, lines);

        Assert.Equal([new TextLine(0, 2, 10f), new TextLine(3, 3, 15f)], lines);
        Assert.Equal(15f, TextLayout.Widest(lines));
    }

    /// <summary>
    /// Sizes fall from the start in steps of 4, down to 8, which is returned even if the text still
    /// does not fit. In the first row, size 20 allows 10 characters per line, giving two lines
    /// exactly 40 tall; at 24 there would be four lines. The 18-character file name is 144 wide at
    /// 16 but 108 at 12.
    /// </summary>
    [Theory]
    [InlineData("four word sign text", 100f, 40f, 40f, 20f)]
    [InlineData("four word sign text", 200f, 200f, 40f, 40f)]
    [InlineData("word", 1f, 1f, 40f, 8f)]
    // Tall enough for a word cut into three lines at 40, but a word is only ever broken when nothing smaller fits.
    [InlineData("cam3_storeroom.avi", 120f, 200f, 40f, 12f)]
    public void Fit_size_shrinks_in_steps_until_the_text_fits(string text, float width, float height, float start, float expected)
    {
        var scratch = new List<TextLine>();
        float size = TextLayout.FitSize(text, width, height, start, 8f, 4f, Measure, scratch);
        Assert.Equal(expected, size);
    }
}

public class FontLocatorTests
{
    [Fact]
    public void Finds_the_first_candidate_that_exists()
    {
        string[] candidates = ["/a.ttf", "", "/b.ttf", "/c.ttf"];
        var present = new HashSet<string> { "/c.ttf", "/b.ttf" };
        // Candidate order decides, not the order of the set, and the empty entry is passed over.
        Assert.Equal("/b.ttf", FontLocator.Find(present.Contains, candidates));
        Assert.Null(FontLocator.Find(_ => false, candidates));
    }

    [Fact]
    public void Looks_in_the_usual_places_of_each_system()
    {
        // Joining the candidates lets a check match part of a path, such as a bare file name or a
        // folder.
        var all = string.Join("|", FontLocator.Candidates);
        Assert.Contains("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", all, StringComparison.Ordinal);
        Assert.Contains("arial.ttf", all, StringComparison.Ordinal);
        Assert.Contains("/System/Library/Fonts", all, StringComparison.Ordinal);
    }
}
