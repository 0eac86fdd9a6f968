using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Sortie.Engine.Content;

/// <summary>
/// Builds <see cref="YamlNode"/> trees from the YamlDotNet event stream. Our own tree keeps every
/// position and lets a duplicate key be one error among others instead of ending the parse.
/// </summary>
internal static class YamlReader
{
    /// <summary>The first document of <paramref name="text"/>, or null when it is empty or broken (then an error is added).</summary>
    public static YamlNode? Parse(string text, string file, List<ContentError> errors)
    {
        var parser = new Parser(new StringReader(text));
        var anchors = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        try
        {
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _))
                return null;
            parser.Consume<DocumentStart>();
            YamlNode? root = parser.Accept<DocumentEnd>(out _) ? null : ReadNode(parser, file, anchors, errors);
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
    }

    private static YamlNode ReadNode(IParser parser, string file, Dictionary<string, YamlNode> anchors, List<ContentError> errors)
    {
        var ev = parser.Current ?? throw new YamlException("unexpected end of file");
        int line = Line(ev.Start), column = Column(ev.Start);
        YamlNode node;
        switch (ev)
        {
            case AnchorAlias alias:
                parser.MoveNext();
                if (anchors.TryGetValue(alias.Value.Value, out var target))
                    return target;
                errors.Add(new ContentError(file, line, column, $"unknown alias '*{alias.Value.Value}'"));
                return YamlNode.Scalar(file, line, column, "", plain: true);
            case Scalar scalar:
                parser.MoveNext();
                node = YamlNode.Scalar(file, line, column, scalar.Value, scalar.Style is ScalarStyle.Plain or ScalarStyle.Any);
                break;
            case SequenceStart:
            {
                parser.MoveNext();
                var items = new List<YamlNode>();
                while (!parser.TryConsume<SequenceEnd>(out _))
                    items.Add(ReadNode(parser, file, anchors, errors));
                node = YamlNode.Sequence(file, line, column, items);
                break;
            }
            case MappingStart:
            {
                parser.MoveNext();
                var entries = new List<KeyValuePair<YamlNode, YamlNode>>();
                while (!parser.TryConsume<MappingEnd>(out _))
                {
                    var key = ReadNode(parser, file, anchors, errors);
                    var value = ReadNode(parser, file, anchors, errors);
                    if (!key.IsScalar)
                    {
                        errors.Add(key.Error("a key must be plain text"));
                        continue;
                    }
                    if (FindKey(entries, key.Value) is { } first)
                    {
                        errors.Add(key.Error($"duplicate key '{key.Value}' (first at line {first.Line})"));
                        continue;
                    }
                    entries.Add(new(key, value));
                }
                node = YamlNode.Mapping(file, line, column, entries);
                break;
            }
            default:
                throw new YamlException(ev.Start, ev.End, $"unexpected {ev.GetType().Name}");
        }
        if (ev is NodeEvent { Anchor.IsEmpty: false } withAnchor)
            anchors[withAnchor.Anchor.Value] = node;
        return node;
    }

    private static YamlNode? FindKey(List<KeyValuePair<YamlNode, YamlNode>> entries, string key)
    {
        foreach (var e in entries)
            if (e.Key.Value == key)
                return e.Key;
        return null;
    }

    private static int Line(Mark m) => (int)Math.Max(1, m.Line);
    private static int Column(Mark m) => (int)Math.Max(1, m.Column);

    // YamlDotNet prefixes its messages with the position, which our error line already carries.
    private static string Clean(string message)
    {
        int close = message.IndexOf("): ", StringComparison.Ordinal);
        if (message.StartsWith("(Line:", StringComparison.Ordinal) && close > 0)
            message = message[(close + 3)..];
        return "YAML: " + message;
    }
}
