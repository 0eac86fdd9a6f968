using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Sortie.Engine.Content;

/// <summary>
/// Builds <see cref="YamlNode"/> trees: through <see cref="LeanYamlReader"/> where a file is of its plain
/// shape, else from the YamlDotNet event stream. Our own tree keeps every
/// position and lets a duplicate key be one error among others instead of ending the parse.
/// The tree is built with a stack of our own, not by recursion, so nesting costs heap, not call
/// stack; past <see cref="MaxDepth"/> levels the file is refused. Aliases are refused: scene data
/// has no use for them and they let a small file expand without bound.
/// </summary>
internal static class YamlReader
{
    /// <summary>Deepest nesting of lists and maps a content file may have.</summary>
    public const int MaxDepth = 256;

    // Maps this small find duplicates by scanning; larger ones keep a set of their keys.
    private const int ScanLimit = 16;

    private sealed class Open
    {
        public required YamlNodeKind Kind;
        public required int Line;
        public required int Column;
        public required int Start;
        public List<YamlNode>? Items;
        public List<KeyValuePair<YamlNode, YamlNode>>? Entries;
        public Dictionary<string, YamlNode>? Keys;
        public YamlNode? PendingKey;
    }

    /// <summary>The first document of <paramref name="text"/>, or null when it is empty or broken (then an error is added).</summary>
    public static YamlNode? Parse(string text, string file, List<ContentError> errors) => Parse(text, file, errors, out _);

    /// <summary><see cref="Parse(string, string, List{ContentError})"/>, with the number of nodes read (what building the file will walk).</summary>
    /// <param name="shared">Short texts kept once, across files where the caller keeps it.</param>
    public static YamlNode? Parse(string text, string file, List<ContentError> errors, out long nodes, SharedTexts? shared = null)
    {
        if (LeanYamlReader.TryParse(text, file, out var lean, out nodes, shared))
            return lean;
        return ParseFully(text, file, errors, out nodes);
    }

    /// <summary><see cref="Parse(string, string, List{ContentError}, out long)"/> through the full parser alone.</summary>
    internal static YamlNode? ParseFully(string text, string file, List<ContentError> errors, out long nodes)
    {
        nodes = 0;
        var parser = new Parser(new StringReader(text));
        try
        {
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _))
                return null;
            parser.Consume<DocumentStart>();
            YamlNode? root = parser.Accept<DocumentEnd>(out _) ? null : ReadTree(parser, text, file, errors, ref nodes);
            if (root is null && errors.Count > 0)
                return null;
            parser.Consume<DocumentEnd>();
            if (parser.Accept<DocumentStart>(out var second))
                errors.Add(new ContentError(file, Line(second.Start), Column(second.Start), "a content file holds one YAML document"));
            return root;
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(file, Line(e.Start), Column(e.Start), Clean(e.Message)));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The parser's own slips on broken input: still an error at the last place it reached.
            var at = parser.Current?.Start ?? Mark.Empty;
            errors.Add(new ContentError(file, Line(at), Column(at), "YAML: " + e.Message));
            return null;
        }
    }

    /// <summary>One node with everything below it; null (with an error) when nesting is too deep.</summary>
    private static YamlNode? ReadTree(IParser parser, string text, string file, List<ContentError> errors, ref long nodes)
    {
        var stack = new Stack<Open>();
        while (true)
        {
            var ev = parser.Current ?? throw new YamlException("unexpected end of file");
            int line = Line(ev.Start), column = Column(ev.Start);
            YamlNode? done = null;
            switch (ev)
            {
                case AnchorAlias alias:
                    parser.MoveNext();
                    errors.Add(new ContentError(file, line, column, $"aliases are not supported in content files ('*{alias.Value.Value}')"));
                    done = YamlNode.Scalar(file, line, column, "", plain: true, Index(ev.Start), Index(ev.End));
                    break;
                case Scalar scalar:
                    parser.MoveNext();
                    done = YamlNode.Scalar(file, line, column, scalar.Value, scalar.Style is ScalarStyle.Plain or ScalarStyle.Any, Index(ev.Start), Index(ev.End));
                    break;
                case SequenceStart:
                case MappingStart:
                    if (stack.Count >= MaxDepth)
                    {
                        errors.Add(new ContentError(file, line, column, $"nesting deeper than {MaxDepth} levels"));
                        return null;
                    }
                    parser.MoveNext();
                    stack.Push(ev is SequenceStart
                        ? new Open { Kind = YamlNodeKind.Sequence, Line = line, Column = column, Start = Index(ev.Start), Items = [] }
                        : new Open { Kind = YamlNodeKind.Mapping, Line = line, Column = column, Start = Index(ev.Start), Entries = [] });
                    break;
                case SequenceEnd:
                case MappingEnd:
                {
                    parser.MoveNext();
                    var open = stack.Pop();
                    // A flow collection's end event marks its closing bracket rather than the place after it.
                    int end = Index(ev.End);
                    if (end < text.Length && end == Index(ev.Start) && text[end] is ']' or '}') end++;
                    done = open.Kind == YamlNodeKind.Sequence
                        ? YamlNode.Sequence(file, open.Line, open.Column, open.Items!, open.Start, end)
                        : YamlNode.Mapping(file, open.Line, open.Column, open.Entries!, open.Start, end);
                    break;
                }
                default:
                    throw new YamlException(ev.Start, ev.End, $"unexpected {ev.GetType().Name}");
            }
            if (done is null)
                continue;
            nodes++;
            if (stack.Count == 0)
                return done;
            Add(stack.Peek(), done, errors);
        }
    }

    private static void Add(Open into, YamlNode node, List<ContentError> errors)
    {
        if (into.Kind == YamlNodeKind.Sequence)
        {
            into.Items!.Add(node);
            return;
        }
        if (into.PendingKey is null)
        {
            into.PendingKey = node;
            return;
        }
        var key = into.PendingKey;
        into.PendingKey = null;
        if (!key.IsScalar)
        {
            errors.Add(key.Error("a key must be plain text"));
            return;
        }
        if (FindKey(into, key.Value) is { } first)
        {
            errors.Add(key.Error($"duplicate key '{key.Value}' (first at line {first.Line})"));
            return;
        }
        into.Entries!.Add(new(key, node));
        if (into.Keys is not null)
            into.Keys.Add(key.Value, key);
        else if (into.Entries.Count > ScanLimit)
        {
            into.Keys = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
            foreach (var e in into.Entries)
                into.Keys.Add(e.Key.Value, e.Key);
        }
    }

    private static YamlNode? FindKey(Open map, string key)
    {
        if (map.Keys is not null)
            return map.Keys.GetValueOrDefault(key);
        foreach (var e in map.Entries!)
            if (e.Key.Value == key)
                return e.Key;
        return null;
    }

    private static int Line(Mark m) => (int)Math.Clamp(m.Line, 1, int.MaxValue);
    private static int Column(Mark m) => (int)Math.Clamp(m.Column, 1, int.MaxValue);
    private static int Index(Mark m) => (int)Math.Clamp(m.Index, 0, int.MaxValue);

    // YamlDotNet prefixes its messages with the position, which our error line already carries.
    private static string Clean(string message)
    {
        int close = message.IndexOf("): ", StringComparison.Ordinal);
        if (message.StartsWith("(Line:", StringComparison.Ordinal) && close > 0)
            message = message[(close + 3)..];
        return "YAML: " + message;
    }
}
