using System.Globalization;
using System.Text;

namespace Sortie.Engine.Diagnostics;

/// <summary>
/// Makes outside text safe to log: one line, control characters escaped, cut to a preview. A peer
/// or a file can then neither forge a log line of its own nor grow the log by its length. Every
/// text from outside goes into a line through <see cref="Preview"/>; <see cref="Line"/> is what the
/// log's sinks do to every whole line, as a last guard.
/// </summary>
public static class LogText
{
    /// <summary>Characters of outside text a log line shows.</summary>
    public const int PreviewLength = 200;

    /// <summary>Characters of one line in the log file and on standard error (a long stack trace still fits).</summary>
    public const int MaxLineLength = 8192;

    /// <summary><paramref name="text"/> with line breaks, tabs and other control characters as escapes (<c>\n</c>, <c>\t</c>, <c>\u001B</c>).</summary>
    public static string OneLine(string? text) => Escape(text, int.MaxValue);

    /// <summary><see cref="OneLine"/>, cut after <paramref name="max"/> characters with the full length noted.</summary>
    public static string Preview(string? text, int max = PreviewLength) => Escape(text, max);

    /// <summary>
    /// A whole log line as the sinks write it: line breaks and other control characters escaped, cut
    /// after <see cref="MaxLineLength"/> characters. Backslashes stay as they are, so text already
    /// made safe by <see cref="Preview"/> is not escaped twice.
    /// </summary>
    public static string Line(string text)
    {
        if (text.Length <= MaxLineLength && !HasUnsafe(text)) return text;
        return Escape(text, MaxLineLength, escapeBackslash: false);
    }

    private static bool HasUnsafe(string text)
    {
        foreach (char c in text)
            if (IsUnsafe(c)) return true;
        return false;
    }

    private static string Escape(string? text, int max, bool escapeBackslash = true)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= max && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        int shown = Math.Min(text.Length, max);
        // Never cut a surrogate pair in half.
        if (shown < text.Length && shown > 0 && char.IsHighSurrogate(text[shown - 1])) shown--;
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\\' when escapeBackslash: sb.Append(@"\\"); break;
                default:
                    if (IsUnsafe(c)) sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (shown < text.Length)
            sb.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (c is '\\' || IsUnsafe(c) || c is '\n' or '\r' or '\t')
                return true;
        return false;
    }

    // Controls, plus the separators and bidirectional marks a terminal or viewer may act on.
    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
