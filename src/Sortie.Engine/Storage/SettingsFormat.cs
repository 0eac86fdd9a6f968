using System.Globalization;
using System.Text;

namespace Sortie.Engine.Storage;

/// <summary>
/// The settings file, UTF-8 text, one entry a line, keys in ordinal order:
/// <code>
/// sortie-settings 1
/// CurrentLevel=3
/// UnlockedLevels=4
/// end
/// </code>
/// In a key, <c>\\</c> stands for a backslash, <c>\=</c> for '=', and <c>\uXXXX</c> (four hex
/// digits) for a control character or a UTF-16 surrogate, so any string survives and a line break
/// never appears inside an entry. Values are decimal <see cref="int"/>s, or text in double quotes
/// (<c>Input.Throttle="key:W pad:DpadUp"</c>) escaped as keys are, so a file of integers only reads as
/// it always did. A file without the header,
/// without the closing "end" line (cut short), with a malformed line or a key given twice is corrupt.
/// </summary>
internal static class SettingsFormat
{
    public const string Header = "sortie-settings 1";
    private const string HeaderPrefix = "sortie-settings ";
    private const string End = "end";
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(IReadOnlyDictionary<string, int> values) => Encode(values, EmptyTexts);

    private static readonly Dictionary<string, string> EmptyTexts = new();

    public static byte[] Encode(IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, string> texts)
    {
        var keys = new List<string>(values.Keys);
        keys.AddRange(texts.Keys);
        keys.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var key in keys)
        {
            AppendEscaped(text, key);
            text.Append('=');
            if (texts.TryGetValue(key, out var value))
            {
                text.Append('"');
                AppendEscaped(text, value);
                text.Append('"');
            }
            else
            {
                text.Append(values[key].ToString(CultureInfo.InvariantCulture));
            }
            text.Append('\n');
        }
        text.Append(End).Append('\n');
        return strictUtf8.GetBytes(text.ToString());
    }

    /// <summary>Fills <paramref name="into"/>; returns null on success, else what is wrong.</summary>
    public static string? TryDecode(byte[] data, Dictionary<string, int> into) => TryDecode(data, into, new Dictionary<string, string>());

    /// <summary>As above, with quoted values going to <paramref name="texts"/>; a key is in one of the two only.</summary>
    public static string? TryDecode(byte[] data, Dictionary<string, int> into, Dictionary<string, string> texts)
    {
        string text;
        try { text = strictUtf8.GetString(data); }
        catch (DecoderFallbackException) { return "not UTF-8 text"; }

        var lines = text.Split('\n');
        // Tolerate line ends an editor may have turned into CR LF.
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];

        if (lines[0] != Header)
            return lines[0].StartsWith(HeaderPrefix, StringComparison.Ordinal)
                ? $"unsupported format version '{lines[0][HeaderPrefix.Length..]}'"
                : "missing header";
        int last = lines.Length - 1;
        if (lines[last].Length == 0) last--;
        if (last < 1 || lines[last] != End)
            return "cut short (no end line)";

        for (int i = 1; i < last; i++)
        {
            int lineNo = i + 1;
            if (TryParseTextEntry(lines[i], out var textKey, out var textValue))
            {
                if (into.ContainsKey(textKey) || !texts.TryAdd(textKey, textValue))
                    return $"key given twice on line {lineNo}";
                continue;
            }
            if (!TryParseEntry(lines[i], out var key, out var value))
                return $"malformed line {lineNo}";
            if (texts.ContainsKey(key) || !into.TryAdd(key, value))
                return $"key given twice on line {lineNo}";
        }
        return null;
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
