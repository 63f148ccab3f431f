/*
 * Splits a string into lines that remember where they came from in it. Break cuts at each '\n' and
 * hands the range to BreakParagraph, which wraps it greedily and stores lines through Add. Work is
 * done on index ranges, end exclusive, and a substring is taken when a line is stored.
 */
namespace Morvane.Engine;

/// <summary>Breaks text into lines: at new lines, and between words when a width is given.</summary>
internal static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/>; <paramref name="maxWidth"/> infinite means no wrapping.</summary>
    public static void Break(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        // The caller's list is reused, so earlier results are lost. Empty text still yields one
        // empty line, and a trailing '\n' adds an empty last line.
        lines.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraphEnd = end < 0 ? text.Length : end;
            var trimmedEnd = paragraphEnd > start && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            BreakParagraph(text, start, trimmedEnd, fontSize, maxWidth, measurer, lines);
            if (end < 0)
                return;
            start = end + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        if (float.IsPositiveInfinity(maxWidth) || Width(text, start, end, fontSize, measurer) <= maxWidth)
        {
            Add(text, start, end, fontSize, measurer, lines);
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // Takes one character before measuring, so a line advances even when that character
            // alone is wider than maxWidth; otherwise the outer loop would never end.
            var cut = lineStart + 1;
            var lastSpace = -1;
            while (cut < end && Width(text, lineStart, cut + 1, fontSize, measurer) <= maxWidth)
            {
                if (text[cut] == ' ')
                    lastSpace = cut;
                cut++;
            }
            if (cut >= end)
            {
                Add(text, lineStart, end, fontSize, measurer, lines);
                return;
            }
            // With room for five equal characters, "aa bb cc" stops at cut 5, a space. Breaking
            // there keeps "aa bb"; without this check the line would be just "aa".
            if (text[cut] == ' ')
                lastSpace = cut;
            // With no space after the line's start, the word itself is split at cut.
            var lineEnd = lastSpace > lineStart ? lastSpace : cut;
            Add(text, lineStart, TrimEnd(text, lineStart, lineEnd), fontSize, measurer, lines);
            lineStart = lineEnd;
            // Spaces at a wrap belong to neither line, so start plus length of one line may fall
            // short of the next start.
            while (lineStart < end && text[lineStart] == ' ')
                lineStart++;
        }
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return end;
    }

    private static void Add(string text, int start, int end, float fontSize, ITextMeasurer measurer, List<TextLine> lines)
    {
        var own = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        lines.Add(new TextLine(start, end - start, Width(text, start, end, fontSize, measurer), own));
    }

    private static float Width(string text, int start, int end, float fontSize, ITextMeasurer measurer) =>
        measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize);
}
