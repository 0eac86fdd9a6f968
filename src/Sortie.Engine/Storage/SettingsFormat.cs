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
/// never appears inside an entry. Values are decimal <see cref="int"/>s. A file without the header,
/// without the closing "end" line (cut short), with a malformed line or a key given twice is damaged;
/// its sound entries are still read.
/// </summary>
internal static class SettingsFormat
{
    public const string Header = "sortie-settings 1";
    private const string HeaderPrefix = "sortie-settings ";
    private const string End = "end";
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(IReadOnlyDictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var key in keys)
        {
            AppendEscaped(text, key);
            text.Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        text.Append(End).Append('\n');
        return strictUtf8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every whole, valid entry; returns null when the file is sound, else what
    /// is wrong with it. Damage costs only the lines it touches: a bad line, a repeated key (the first counts),
    /// a last line cut off before its line feed. A file of an unknown version is read not at all.
    /// </summary>
    public static string? TryDecode(byte[] data, Dictionary<string, int> into)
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
            else if (!TryParseEntry(line, out var key, out var value))
                problems.Add($"malformed line {lineNo}");
            else if (!into.TryAdd(key, value))
                problems.Add($"key given twice on line {lineNo}");
        }
        if (lineNo == 0)
            return "missing header";
        if (!ended)
            problems.Add("cut short (no end line)");
        return problems.Count == 0 ? null : string.Join(", ", problems.Distinct().Take(3)) + (problems.Count > 3 ? $" and {problems.Count - 3} more" : "");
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
        key = "";
        value = 0;
        var k = new StringBuilder();
        int i = 0;
        for (; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '=') break;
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
                default: return false;
            }
        }
        if (i >= line.Length) return false;
        key = k.ToString();
        return int.TryParse(line.AsSpan(i + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
