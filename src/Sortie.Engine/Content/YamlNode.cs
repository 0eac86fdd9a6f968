using System.Runtime.CompilerServices;

namespace Sortie.Engine.Content;

internal enum YamlNodeKind : byte
{
    Scalar,
    Sequence,
    Mapping,
}

/// <summary>
/// A read-only YAML node with its position. Parsed files are cached and shared between loads on
/// different threads, so nothing may change a node after parsing. A level holds tens of thousands,
/// so a node is kept small: its text or its children share one field, and where the reader kept the
/// file's line starts (<see cref="YamlSource"/>) the line and column are worked out from the offset.
/// </summary>
internal class YamlNode
{
    private readonly YamlSource source;

    // The scalar's text, the list's items or the map's entries, as Kind says.
    private readonly object data;

    // The end offset with the kind and the plain flag in its top bits: eight bytes less on every node.
    private readonly int endAndFlags;
    private const int EndBits = 29, EndMask = (1 << EndBits) - 1, PlainBit = 1 << EndBits;

    /// <summary>Offsets past this are recorded as this (no content file comes near it).</summary>
    public const int MaxOffset = EndMask;

    private protected YamlNode(YamlNodeKind kind, YamlSource source, object data, bool plain, int start, int end)
    {
        this.source = source;
        this.data = data;
        Start = start;
        endAndFlags = Math.Clamp(end, 0, EndMask) | (plain ? PlainBit : 0) | ((int)kind << (EndBits + 1));
    }

    public YamlNodeKind Kind => (YamlNodeKind)((uint)endAndFlags >> (EndBits + 1));
    public virtual string File => source.File;
    public virtual int Line => source.LineOf(Start);
    public virtual int Column => Start - source.LineStart(Line) + 1;

    /// <summary>Character offsets of the node's first character and just past its last in the parsed text (for tools that edit the text).</summary>
    public int Start { get; }
    public int End => endAndFlags & EndMask;

    /// <summary>Text of a scalar; empty for collections.</summary>
    public string Value => Kind == YamlNodeKind.Scalar ? Unsafe.As<string>(data) : "";

    /// <summary>A plain (unquoted) scalar: only these can mean null or a number.</summary>
    public bool Plain => (endAndFlags & PlainBit) != 0;

    public YamlList<YamlNode> Items => Kind == YamlNodeKind.Sequence ? new(Unsafe.As<YamlNode[]>(data)) : default;

    /// <summary>Mapping entries in file order; keys are scalars and unique.</summary>
    public YamlList<KeyValuePair<YamlNode, YamlNode>> Entries =>
        Kind == YamlNodeKind.Mapping ? new(Unsafe.As<KeyValuePair<YamlNode, YamlNode>[]>(data)) : default;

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

    // Positions given (the full parser's marks, which follow line-break rules of their own): a node a little larger.
    public static YamlNode Scalar(string file, int line, int column, string value, bool plain, int start = 0, int end = 0) =>
        new PlacedYamlNode(YamlNodeKind.Scalar, file, line, column, value, plain, start, end);

    public static YamlNode Sequence(string file, int line, int column, List<YamlNode> items, int start = 0, int end = 0) =>
        new PlacedYamlNode(YamlNodeKind.Sequence, file, line, column, items.ToArray(), false, start, end);

    public static YamlNode Mapping(string file, int line, int column, List<KeyValuePair<YamlNode, YamlNode>> entries, int start = 0, int end = 0) =>
        new PlacedYamlNode(YamlNodeKind.Mapping, file, line, column, entries.ToArray(), false, start, end);

    // Positions from the source's line starts.
    public static YamlNode Scalar(YamlSource source, string value, bool plain, int start, int end) =>
        new(YamlNodeKind.Scalar, source, value, plain, start, end);

    public static YamlNode Sequence(YamlSource source, YamlNode[] items, int start, int end) =>
        new(YamlNodeKind.Sequence, source, items, false, start, end);

    public static YamlNode Mapping(YamlSource source, KeyValuePair<YamlNode, YamlNode>[] entries, int start, int end) =>
        new(YamlNodeKind.Mapping, source, entries, false, start, end);

    private sealed class PlacedYamlNode(YamlNodeKind kind, string file, int line, int column, object data, bool plain, int start, int end)
        : YamlNode(kind, null!, data, plain, start, end)
    {
        public override string File => file;
        public override int Line => line;
        public override int Column => column;
    }
}
