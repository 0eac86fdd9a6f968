using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Sortie.Engine.Host;

/// <summary>
/// One line of the host protocol (see PROTOCOL.md): tab-separated fields with backslash escapes.
/// The text of a line excludes its line feed. Thread-safe (immutable).
/// </summary>
public sealed class HostLine
{
    /// <summary>Longest line accepted or sent, in UTF-8 bytes, without the line feed.</summary>
    public const int MaxBytes = 65536;

    private readonly string[] fields;

    private HostLine(string[] fields) => this.fields = fields;

    public IReadOnlyList<string> Fields => fields;

    public int Count => fields.Length;

    public string this[int index] => fields[index];

    /// <summary>The first field: what the line asks for.</summary>
    public string Verb => fields[0];

    /// <summary>Escapes each field and joins them with tabs. A null field is sent as an empty one.</summary>
    public static string Encode(params string?[] fields)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append('\t');
            AppendEscaped(sb, fields[i]);
        }
        return sb.ToString();
    }

    public static string Escape(string? text)
    {
        var sb = new StringBuilder();
        AppendEscaped(sb, text);
        return sb.ToString();
    }

    private static void AppendEscaped(StringBuilder sb, string? text)
    {
        if (text is null) return;
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default: sb.Append(c); break;
            }
        }
    }

    /// <summary>Splits and unescapes a line's text; false with a reason when it breaks the protocol.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out HostLine? line, out string error)
    {
        line = null;
        if (text.Length == 0)
        {
            error = "empty line";
            return false;
        }
        var parts = text.Split('\t');
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryUnescape(parts[i], out var value, out error))
            {
                error = $"field {i + 1}: {error}";
                return false;
            }
            parts[i] = value;
        }
        if (parts[0].Length == 0)
        {
            error = "no verb";
            return false;
        }
        line = new HostLine(parts);
        error = "";
        return true;
    }

    /// <summary>Undoes <see cref="Escape"/>; a raw line break or an unknown or unfinished escape is an error.</summary>
    public static bool TryUnescape(string text, out string value, out string error)
    {
        value = text;
        error = "";
        if (text.IndexOfAny(special) < 0) return true;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '\n' or '\r')
            {
                error = "raw line break";
                return false;
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i == text.Length)
            {
                error = "backslash at the end";
                return false;
            }
            switch (text[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                default:
                    error = $"unknown escape \\{text[i]}";
                    return false;
            }
        }
        value = sb.ToString();
        return true;
    }

    private static readonly char[] special = ['\\', '\n', '\r'];

    public override string ToString() => Encode(fields);
}
