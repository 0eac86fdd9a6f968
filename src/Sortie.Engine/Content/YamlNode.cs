namespace Sortie.Engine.Content;

internal enum YamlNodeKind
{
    Scalar,
    Sequence,
    Mapping,
}

/// <summary>
/// A read-only YAML node with its position. Parsed files are cached and shared between loads on
/// different threads, so nothing may change a node after parsing.
/// </summary>
internal sealed class YamlNode
{
    private static readonly List<YamlNode> noItems = [];
    private static readonly List<KeyValuePair<YamlNode, YamlNode>> noEntries = [];

    private YamlNode(YamlNodeKind kind, string file, int line, int column)
    {
        Kind = kind;
        File = file;
        Line = line;
        Column = column;
    }

    public YamlNodeKind Kind { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>Character offsets of the node's first character and just past its last in the parsed text (for tools that edit the text).</summary>
    public int Start { get; private init; }
    public int End { get; private init; }

    /// <summary>Text of a scalar; empty for collections.</summary>
    public string Value { get; private init; } = "";

    /// <summary>A plain (unquoted) scalar: only these can mean null or a number.</summary>
    public bool Plain { get; private init; }

    public List<YamlNode> Items { get; private init; } = noItems;

    /// <summary>Mapping entries in file order; keys are scalars and unique.</summary>
    public List<KeyValuePair<YamlNode, YamlNode>> Entries { get; private init; } = noEntries;

    public bool IsScalar => Kind == YamlNodeKind.Scalar;
    public bool IsSequence => Kind == YamlNodeKind.Sequence;
    public bool IsMapping => Kind == YamlNodeKind.Mapping;

    /// <summary>An empty value, <c>~</c> or <c>null</c>, written unquoted.</summary>
    public bool IsNull => Kind == YamlNodeKind.Scalar && Plain && Value is "" or "~" or "null" or "Null" or "NULL";

    public YamlNode? Get(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key)
                return e.Value;
        return null;
    }

    public bool Has(string key) => Get(key) is not null;

    public ContentError Error(string message) => new(File, Line, Column, message);

    public string Describe() => Kind switch
    {
        YamlNodeKind.Scalar => IsNull ? "null" : $"'{Diagnostics.LogText.Preview(Value, 80)}'",
        YamlNodeKind.Sequence => "a list",
        _ => "a map",
    };

    /// <summary>The whole tree, one node a line with its kind, position, span and text: for comparing two readings.</summary>
    internal static string Outline(YamlNode? node)
    {
        var s = new System.Text.StringBuilder();
        Outline(node, s, 0);
        return s.ToString();
    }

    private static void Outline(YamlNode? n, System.Text.StringBuilder s, int depth)
    {
        if (n is null)
        {
            s.Append("null\n");
            return;
        }
        s.Append(' ', depth).Append($"{n.Kind} {n.Line}:{n.Column} [{n.Start},{n.End})");
        if (n.IsScalar) s.Append($" {(n.Plain ? "plain" : "quoted")} \"{n.Value}\"");
        s.Append('\n');
        foreach (var item in n.Items) Outline(item, s, depth + 1);
        foreach (var (key, value) in n.Entries)
        {
            Outline(key, s, depth + 1);
            Outline(value, s, depth + 2);
        }
    }

    public static YamlNode Scalar(string file, int line, int column, string value, bool plain, int start = 0, int end = 0) =>
        new(YamlNodeKind.Scalar, file, line, column) { Value = value, Plain = plain, Start = start, End = end };

    public static YamlNode Sequence(string file, int line, int column, List<YamlNode> items, int start = 0, int end = 0) =>
        new(YamlNodeKind.Sequence, file, line, column) { Items = items, Start = start, End = end };

    public static YamlNode Mapping(string file, int line, int column, List<KeyValuePair<YamlNode, YamlNode>> entries, int start = 0, int end = 0) =>
        new(YamlNodeKind.Mapping, file, line, column) { Entries = entries, Start = start, End = end };
}
