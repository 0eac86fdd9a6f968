namespace Sortie.Engine.Interface;

/// <summary>Breaks label text into lines for a backend that knows the width of each character.</summary>
public static class TextWrapper
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="lines"/>. Line breaks ("\n",
    /// "\r\n") always break; with <paramref name="wrap"/> a line longer than <paramref name="maxWidth"/>
    /// breaks at its last space, or inside a word too long for a line of its own. Widths leave out
    /// trailing spaces.
    /// </summary>
    public static void Wrap(string text, float maxWidth, bool wrap, Func<char, float> advance, List<TextLine> lines)
    {
        int paragraph = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > paragraph && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(text, paragraph, end, wrap ? maxWidth : float.PositiveInfinity, advance, lines);
            paragraph = i + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, Func<char, float> advance, List<TextLine> lines)
    {
        int lineStart = start;
        int lastSpace = -1;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            if (ch == ' ') lastSpace = i;
            width += advance(ch);
            if (width <= maxWidth || i == lineStart) continue;
            int breakAt = lastSpace >= lineStart ? lastSpace : i;
            Emit(text, lineStart, breakAt, advance, lines);
            lineStart = lastSpace >= lineStart ? lastSpace + 1 : i;
            lastSpace = -1;
            width = 0f;
            for (int k = lineStart; k <= i; k++) width += advance(text[k]);
        }
        Emit(text, lineStart, end, advance, lines);
    }

    private static void Emit(string text, int start, int end, Func<char, float> advance, List<TextLine> lines)
    {
        int trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ') trimmed--;
        float width = 0f;
        for (int k = start; k < trimmed; k++) width += advance(text[k]);
        lines.Add(new TextLine(start, end - start, width));
    }
}
