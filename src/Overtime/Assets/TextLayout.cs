namespace Overtime.Assets;

/// <summary>Measures text in pixels for a font size; a font or a test stand-in.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float size);

    float LineHeight(float size);
}

/// <summary>One laid-out line: a slice of the source text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

public static class TextLayout
{
    /// <summary>
    /// Breaks `text` into lines no wider than `maxWidth`: at explicit newlines, at spaces, and inside a word only
    /// when the word alone is too wide. Spaces at a break are dropped. `lines` is cleared and filled, so a caller
    /// that keeps the list allocates nothing once it has grown.
    /// </summary>
    public static void Wrap(ReadOnlySpan<char> text, float maxWidth, float size, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            int end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(text, paragraphStart, end, maxWidth, size, measure, lines);
            paragraphStart = i + 1;
        }
    }

    /// <summary>
    /// The largest size, at most `size` and in whole steps of `step`, at which the text fits the box without a word
    /// cut across lines; `minSize` when none does.
    /// </summary>
    public static float FitSize(ReadOnlySpan<char> text, float boxWidth, float boxHeight, float size, float minSize, float step, ITextMeasure measure, List<TextLine> scratch)
    {
        float s = size;
        while (s > minSize)
        {
            Wrap(text, boxWidth, s, measure, scratch);
            if (scratch.Count * measure.LineHeight(s) <= boxHeight && Widest(scratch) <= boxWidth && !CutsAWord(text, scratch))
            {
                return s;
            }

            s -= step;
        }

        return minSize;
    }

    /// <summary>True when a line of the wrapped text ends inside a word: the word was too wide for a line of its own.</summary>
    public static bool CutsAWord(ReadOnlySpan<char> text, List<TextLine> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            int end = lines[i].Start + lines[i].Length;
            if (lines[i].Length > 0 && end < text.Length && text[end] is not (' ' or '\n' or '\r'))
            {
                return true;
            }
        }

        return false;
    }

    public static float Widest(List<TextLine> lines)
    {
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            widest = MathF.Max(widest, lines[i].Width);
        }

        return widest;
    }

    private static void WrapParagraph(ReadOnlySpan<char> text, int start, int end, float maxWidth, float size, ITextMeasure measure, List<TextLine> lines)
    {
        int lineStart = SkipSpaces(text, start, end);
        if (lineStart >= end)
        {
            lines.Add(new TextLine(start, 0, 0f));
            return;
        }

        while (lineStart < end)
        {
            int lineEnd = lineStart;
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = scan;
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                if (measure.Width(text[lineStart..wordEnd], size) <= maxWidth)
                {
                    lineEnd = wordEnd;
                    scan = SkipSpaces(text, wordEnd, end);
                    continue;
                }

                if (lineEnd == lineStart)
                {
                    // The first word of the line is too wide by itself: cut it where it stops fitting.
                    lineEnd = lineStart + 1;
                    while (lineEnd < wordEnd && measure.Width(text[lineStart..(lineEnd + 1)], size) <= maxWidth)
                    {
                        lineEnd++;
                    }
                }

                break;
            }

            var slice = text[lineStart..lineEnd].TrimEnd(' ');
            lines.Add(new TextLine(lineStart, slice.Length, measure.Width(slice, size)));
            lineStart = SkipSpaces(text, lineEnd, end);
        }
    }

    private static int SkipSpaces(ReadOnlySpan<char> text, int from, int end)
    {
        while (from < end && text[from] == ' ')
        {
            from++;
        }

        return from;
    }
}
