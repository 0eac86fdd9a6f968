using System.Globalization;
using System.Text;

namespace Sortie.Engine.Storage;

/// <summary>
/// The settings file, UTF-8 text, one entry a line, keys in ordinal order:
/// <code>
/// sortie-settings 1
/// WrittenBy="0.1.0 (commit 0123456789ab)"
/// CurrentLevel=3
/// UnlockedLevels=4
/// end
/// </code>
/// In a key, <c>\\</c> stands for a backslash, <c>\=</c> for '=', and <c>\uXXXX</c> (four hex
/// digits) for a control character or a UTF-16 surrogate, so any string survives and a line break
/// never appears inside an entry. Values are decimal <see cref="int"/>s, or text in double quotes
/// (<c>Input.Throttle="key:W pad:DpadUp"</c>) escaped as keys are, so a file of integers only reads as
/// it always did. The store puts its stamp of the writing build first; an older build reads it as an
/// ordinary text entry. A file without the header, without the closing "end" line (cut short), with a
/// malformed line or a key given twice is damaged; its sound entries are still read.
/// </summary>
internal static class SettingsFormat
{
    public const string Header = "sortie-settings 1";
    private const string HeaderPrefix = "sortie-settings ";
    private const string End = "end";
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(IReadOnlyDictionary<string, int> values) => Encode(values, EmptyTexts);

    private static readonly Dictionary<string, string> EmptyTexts = new();

    /// <param name="first">An entry written before the sorted ones (the store's stamp), or null; its key must be in neither map.</param>
    public static byte[] Encode(IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, string> texts,
        (string key, string value)? first = null)
    {
        var keys = new List<string>(values.Keys);
        keys.AddRange(texts.Keys);
        keys.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        if (first is var (firstKey, firstValue))
            AppendText(text, firstKey, firstValue);
        foreach (var key in keys)
        {
            if (texts.TryGetValue(key, out var value))
            {
                AppendText(text, key, value);
                continue;
            }
            AppendEscaped(text, key);
            text.Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        text.Append(End).Append('\n');
        return strictUtf8.GetBytes(text.ToString());
    }

    /// <summary>Fills <paramref name="into"/>; returns null when the file is sound, else what is wrong.</summary>
    public static string? TryDecode(byte[] data, Dictionary<string, int> into) => TryDecode(data, into, new Dictionary<string, string>());

    /// <summary>
    /// Fills <paramref name="into"/> and, with quoted values, <paramref name="texts"/> (a key is in one of the two
    /// only) with every whole, valid entry; returns null when the file is sound, else what is wrong with it.
    /// Damage costs only the lines it touches: a bad line, a repeated key (the first counts), a last line cut
    /// off before its line feed. A file of an unknown version is read not at all.
    /// </summary>
    public static string? TryDecode(byte[] data, Dictionary<string, int> into, Dictionary<string, string> texts)
    {
        var problems = new List<string>();
        int lineNo = 0, start = 0;
        bool ended = false;
        while (start < data.Length)
        {
            int newline = Array.IndexOf(data, (byte)'\n', start);
            bool partial = newline < 0;
            int length = (partial ? data.Length : newline) - start;
            lineNo++;
            // Tolerate line ends an editor may have turned into CR LF.
            if (length > 0 && data[start + length - 1] == (byte)'\r') length--;
            string? line;
            try { line = strictUtf8.GetString(data, start, length); }
            catch (DecoderFallbackException) { line = null; }
            start = partial ? data.Length : newline + 1;
            if (partial && lineNo > 1 && !(line == End && !ended))
            {
                // Without its line feed the last line may be a number cut in half.
                problems.Add(ended ? "text after the end line" : "cut short (no end line)");
                ended = true;
                break;
            }

            if (lineNo == 1)
            {
                if (line == Header)
                    continue;
                if (line is not null && line.StartsWith(HeaderPrefix, StringComparison.Ordinal))
                    return $"unsupported format version '{line[HeaderPrefix.Length..]}'";
                // Read on as an entry: a lost header need not cost the entries below it.
                problems.Add(line is null ? "not UTF-8 text" : "missing header");
                if (partial) break;
            }
            if (ended)
            {
                problems.Add("text after the end line");
                break;
            }
            if (line == End)
            {
                ended = true;
                continue;
            }
            if (line is null)
            {
                if (lineNo > 1) problems.Add($"line {lineNo} is not UTF-8 text");
            }
            else if (TryParseTextEntry(line, out var textKey, out var textValue))
            {
                if (into.ContainsKey(textKey) || !texts.TryAdd(textKey, textValue))
                    problems.Add($"key given twice on line {lineNo}");
            }
            else if (!TryParseEntry(line, out var key, out var value))
                problems.Add($"malformed line {lineNo}");
            else if (texts.ContainsKey(key) || !into.TryAdd(key, value))
                problems.Add($"key given twice on line {lineNo}");
        }
        if (lineNo == 0)
            return "missing header";
        if (!ended)
            problems.Add("cut short (no end line)");
        return problems.Count == 0 ? null : string.Join(", ", problems.Distinct().Take(3)) + (problems.Count > 3 ? $" and {problems.Count - 3} more" : "");
    }

    private static void AppendText(StringBuilder text, string key, string value)
    {
        AppendEscaped(text, key);
        text.Append("=\"");
        AppendEscaped(text, value);
        text.Append("\"\n");
    }

    private static void AppendEscaped(StringBuilder text, string key)
    {
        foreach (char c in key)
        {
            if (c == '\\') text.Append(@"\\");
            else if (c == '=') text.Append(@"\=");
            else if (char.IsControl(c) || char.IsSurrogate(c)) text.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
    }

    private static bool TryParseEntry(string line, out string key, out int value)
    {
        value = 0;
        if (!TryReadEscaped(line, 0, '=', out key, out int i) || i >= line.Length) return false;
        return int.TryParse(line.AsSpan(i + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    // key="text": the text is escaped as keys are, so a '"' inside it needs no escape of its own.
    private static bool TryParseTextEntry(string line, out string key, out string value)
    {
        value = "";
        if (!TryReadEscaped(line, 0, '=', out key, out int i) || i + 2 >= line.Length
            || line[i + 1] != '"' || line[^1] != '"')
            return false;
        var inner = line[(i + 2)..^1];
        return TryReadEscaped(inner, 0, '\0', out value, out int end) && end == inner.Length;
    }

    // Reads escaped text from start up to the first unescaped stop character (or the end); at is where it stopped.
    private static bool TryReadEscaped(string line, int start, char stop, out string text, out int at)
    {
        text = "";
        at = start;
        var k = new StringBuilder();
        int i = start;
        for (; i < line.Length; i++)
        {
            char c = line[i];
            if (c == stop) break;
            if (c != '\\')
            {
                k.Append(c);
                continue;
            }
            if (++i >= line.Length) return false;
            switch (line[i])
            {
                case '\\': k.Append('\\'); break;
                case '=': k.Append('='); break;
                case 'u':
                    if (i + 4 >= line.Length ||
                        !ushort.TryParse(line.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        return false;
                    k.Append((char)code);
                    i += 4;
                    break;
                default:
                    at = i;
                    return false;
            }
        }
        at = i;
        text = k.ToString();
        return true;
    }
}
