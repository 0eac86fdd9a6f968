namespace Sortie.Engine.Content;

/// <summary>
/// A fast reader for the YAML that content files are written in: block maps and lists, one-line flow
/// lists and maps, plain and one-line quoted scalars, comments. It builds the same tree, positions
/// included, that <see cref="YamlReader"/> builds from the full parser, in a fraction of its time and
/// memory. Anything else (anchors, tags, block or multi-line scalars, directives, tabs, odd characters,
/// and every mistake) makes it give up, and the full parser reads the file and words its errors.
/// </summary>
internal sealed class LeanYamlReader
{
    // Well below the full reader's limit, so a deep file is refused by it in its own words.
    private const int MaxDepth = 64;

    // The full parser refuses longer simple keys.
    private const int MaxKeyLength = 1000;

    // Maps this small find duplicates by scanning, as the full reader does.
    private const int ScanLimit = 16;

    private readonly string text;
    private int pos;
    private int line = 1;
    private int lineStart;
    private long nodes;

    // Collections being read gather their children here, each above its parent's, and take an exact-sized
    // array when they close: nothing grows by doubling, and nothing keeps the slack.
    private readonly List<YamlNode> itemStack = [];
    private readonly List<KeyValuePair<YamlNode, YamlNode>> entryStack = [];

    private static T[] Take<T>(List<T> stack, int mark)
    {
        int n = stack.Count - mark;
        var taken = n == 0 ? [] : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(stack).Slice(mark, n).ToArray();
        stack.RemoveRange(mark, n);
        return taken;
    }

    private ReadOnlySpan<KeyValuePair<YamlNode, YamlNode>> EntriesFrom(int mark) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entryStack)[mark..];

    private readonly SharedTexts shared;

    // Where each line starts, filled in as lines are passed: nodes find their line and column from it.
    private readonly List<int> lineStarts;
    private readonly YamlSource source;

    private LeanYamlReader(string text, string file, SharedTexts? shared)
    {
        this.text = text;
        this.shared = shared ?? new SharedTexts();
        lineStarts = new List<int>(text.AsSpan().Count('\n') + 1) { 0 };
        source = new YamlSource(file, lineStarts);
    }

    private string Text(int start, int end) => shared.Get(text.AsSpan(start, end - start));

    /// <summary>The document's tree, or false when it is not of the plain shape read here (nothing is reported).</summary>
    public static bool TryParse(string text, string file, out YamlNode? root, out long nodes, SharedTexts? shared = null)
    {
        root = null;
        nodes = 0;
        if (text.Length > YamlNode.MaxOffset || !OnlyPlainCharacters(text))
            return false;
        var reader = new LeanYamlReader(text, file, shared);
        root = reader.Document();
        nodes = reader.nodes;
        return root is not null;
    }

    private static bool OnlyPlainCharacters(string text)
    {
        foreach (char c in text)
        {
            if (c >= ' ' && c < 0x7F) continue;
            if (c == '\n') continue;
            // Tabs, carriage returns, other controls, the line and paragraph separators, the byte-order
            // mark and surrogates all have rules of their own; the full parser applies them.
            if (c < 0xA0 || c is '\u2028' or '\u2029' or '\uFEFF' || char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private YamlNode? Document()
    {
        if (!SkipToContent()) return null;
        if (pos != lineStart || text[pos] == '%' || StartsMarker("---") || StartsMarker("...")) return null;
        var root = BlockMapping(0, 1);
        if (root is null || SkipToContent()) return null;
        return root;
    }

    private bool StartsMarker(string marker) =>
        string.CompareOrdinal(text, pos, marker, 0, 3) == 0 && (pos + 3 >= text.Length || text[pos + 3] is ' ' or '\n');

    // ---- Block collections ----

    /// <summary>A block map whose first key starts at <see cref="pos"/>, in column <paramref name="indent"/>.</summary>
    private YamlNode? BlockMapping(int indent, int depth)
    {
        if (depth > MaxDepth) return null;
        int start = pos;
        int mark = entryStack.Count;
        HashSet<string>? keys = null;
        while (true)
        {
            var key = Key(flow: false);
            if (key is null) return null;
            var value = BlockValue(indent, depth);
            if (value is null || IsDuplicate(EntriesFrom(mark), ref keys, key.Value)) return null;
            entryStack.Add(new(key, value));
            if (pos >= text.Length) break;
            int at = pos - lineStart;
            if (at < indent) break;
            if (at > indent || IsEntryDash(pos)) return null;
        }
        nodes++;
        return YamlNode.Mapping(source, Take(entryStack, mark), start, pos);
    }

    /// <summary>A block list whose first dash is at <see cref="pos"/>, in column <paramref name="indent"/>.</summary>
    private YamlNode? BlockSequence(int indent, bool indentless, int depth)
    {
        if (depth > MaxDepth) return null;
        int start = pos;
        int mark = itemStack.Count;
        while (true)
        {
            pos++;
            var item = SequenceItem(indent, depth);
            if (item is null) return null;
            itemStack.Add(item);
            if (pos >= text.Length) break;
            int at = pos - lineStart;
            if (at == indent && IsEntryDash(pos)) continue;
            if (at < indent || (at == indent && indentless)) break;
            return null;
        }
        nodes++;
        return YamlNode.Sequence(source, Take(itemStack, mark), start, pos);
    }

    /// <summary>What follows a list's dash (<see cref="pos"/> just past it).</summary>
    private YamlNode? SequenceItem(int indent, int depth)
    {
        int afterDash = pos;
        SkipSpaces();
        if (AtLineEnd())
            return ValueOnLaterLines(indent, afterDash, depth, allowIndentless: false);
        if (IsEntryDash(pos)) return null;
        char c = text[pos];
        if (c is '[' or '{' or '"' or '\'')
            return InlineValue(indent, depth);
        if (IsPlainStart(pos, flow: false) && PlainEnd(pos, flow: false, out bool isKey) > pos && isKey)
            return BlockMapping(pos - lineStart, depth + 1);
        return InlineValue(indent, depth);
    }

    /// <summary>The value after a key's colon (<see cref="pos"/> just past it) in a map at <paramref name="indent"/>.</summary>
    private YamlNode? BlockValue(int indent, int depth)
    {
        int afterColon = pos;
        SkipSpaces();
        if (AtLineEnd())
            return ValueOnLaterLines(indent, afterColon, depth, allowIndentless: true);
        if (IsEntryDash(pos)) return null;
        return InlineValue(indent, depth);
    }

    /// <summary>
    /// A value that starts on a later line: a block list or map indented further (or, for a map's value, a
    /// list at the key's own indentation), else an empty value at <paramref name="emptyAt"/>.
    /// </summary>
    private YamlNode? ValueOnLaterLines(int indent, int emptyAt, int depth, bool allowIndentless)
    {
        if (SkipToContent())
        {
            int at = pos - lineStart;
            if (at > indent)
            {
                if (IsEntryDash(pos)) return BlockSequence(at, indentless: false, depth + 1);
                if (IsPlainStart(pos, flow: false) && PlainEnd(pos, flow: false, out bool isKey) > pos && isKey)
                    return BlockMapping(at, depth + 1);
                return null;
            }
            if (at == indent && allowIndentless && IsEntryDash(pos))
                return BlockSequence(at, indentless: true, depth + 1);
        }
        nodes++;
        return YamlNode.Scalar(source, "", plain: true, emptyAt, emptyAt);
    }

    /// <summary>A scalar or flow collection that ends its line, in a collection at <paramref name="indent"/>.</summary>
    private YamlNode? InlineValue(int indent, int depth)
    {
        var value = FlowNode(flow: false, depth);
        if (value is null) return null;
        int end = pos;
        SkipSpaces();
        if (pos < text.Length && text[pos] == '#' && pos > end)
            SkipComment();
        if (!AtLineEnd()) return null;
        // A further-indented line would continue the scalar or be a mistake; either is the full parser's.
        if (SkipToContent() && pos - lineStart > indent) return null;
        return value;
    }

    /// <summary>A plain key and its colon, with <see cref="pos"/> left just past the colon.</summary>
    private YamlNode? Key(bool flow)
    {
        if (!IsPlainStart(pos, flow)) return null;
        int start = pos;
        int end = PlainEnd(pos, flow, out bool isKey);
        if (!isKey || end - start > MaxKeyLength) return null;
        var key = Scalar(start, end, Text(start, end), plain: true);
        pos = ColonAfter(end) + 1;
        return key;
    }

    private int ColonAfter(int end)
    {
        while (text[end] == ' ') end++;
        return end;
    }

    private static bool IsDuplicate(ReadOnlySpan<KeyValuePair<YamlNode, YamlNode>> entries, ref HashSet<string>? keys, string key)
    {
        if (keys is not null) return !keys.Add(key);
        foreach (var e in entries)
            if (e.Key.Value == key) return true;
        if (entries.Length + 1 > ScanLimit)
        {
            keys = new HashSet<string>(StringComparer.Ordinal) { key };
            foreach (var e in entries) keys.Add(e.Key.Value);
        }
        return false;
    }

    // ---- Flow collections and scalars ----

    private YamlNode? FlowNode(bool flow, int depth)
    {
        if (pos >= text.Length) return null;
        char c = text[pos];
        if (c is '[' or '{') return depth >= MaxDepth ? null : c == '[' ? FlowSequence(depth + 1) : FlowMapping(depth + 1);
        if (c is '"' or '\'') return Quoted();
        if (!IsPlainStart(pos, flow)) return null;
        int start = pos;
        int end = PlainEnd(pos, flow, out bool isKey);
        if (isKey || end == start) return null;
        pos = end;
        return Scalar(start, end, Text(start, end), plain: true);
    }

    private YamlNode? FlowSequence(int depth)
    {
        int start = pos;
        int mark = itemStack.Count;
        var step = Open(']');
        for (; step == FlowStep.Next; step = AfterItem(']'))
        {
            var item = FlowNode(flow: true, depth);
            if (item is null) return null;
            itemStack.Add(item);
        }
        if (step == FlowStep.Broken) return null;
        nodes++;
        return YamlNode.Sequence(source, Take(itemStack, mark), start, pos);
    }

    private enum FlowStep { Next, Closed, Broken }

    /// <summary>Past a flow collection's opening bracket: closed at once when it is empty.</summary>
    private FlowStep Open(char close)
    {
        pos++;
        SkipSpaces();
        if (pos >= text.Length || text[pos] != close) return FlowStep.Next;
        pos++;
        return FlowStep.Closed;
    }

    /// <summary>Past the comma to the next item, or past the closing bracket; a trailing comma or anything else is broken.</summary>
    private FlowStep AfterItem(char close)
    {
        SkipSpaces();
        if (pos >= text.Length) return FlowStep.Broken;
        if (text[pos] == close)
        {
            pos++;
            return FlowStep.Closed;
        }
        if (text[pos] != ',') return FlowStep.Broken;
        pos++;
        SkipSpaces();
        return pos >= text.Length || text[pos] == close ? FlowStep.Broken : FlowStep.Next;
    }

    private YamlNode? FlowMapping(int depth)
    {
        int start = pos;
        int mark = entryStack.Count;
        HashSet<string>? keys = null;
        var step = Open('}');
        for (; step == FlowStep.Next; step = AfterItem('}'))
        {
            var key = Key(flow: true);
            if (key is null) return null;
            SkipSpaces();
            if (pos >= text.Length || text[pos] is ',' or '}') return null;
            var value = FlowNode(flow: true, depth);
            if (value is null || IsDuplicate(EntriesFrom(mark), ref keys, key.Value)) return null;
            entryStack.Add(new(key, value));
        }
        if (step == FlowStep.Broken) return null;
        nodes++;
        return YamlNode.Mapping(source, Take(entryStack, mark), start, pos);
    }

    /// <summary>A quoted scalar on one line: backslash escapes in double quotes, a doubled quote in single ones.</summary>
    private YamlNode? Quoted()
    {
        int start = pos;
        char quote = text[pos];
        int i = pos + 1, runStart = i;
        System.Text.StringBuilder? unescaped = null;
        while (true)
        {
            if (i >= text.Length || text[i] == '\n') return null;
            char c = text[i];
            char? escaped = null;
            if (c == quote)
            {
                if (quote == '"' || i + 1 >= text.Length || text[i + 1] != '\'') break;
                escaped = '\'';
            }
            else if (c == '\\' && quote == '"')
            {
                if (i + 1 >= text.Length) return null;
                escaped = text[i + 1] switch
                {
                    '\\' => '\\',
                    '"' => '"',
                    '/' => '/',
                    'n' => '\n',
                    't' => '\t',
                    'r' => '\r',
                    '0' => '\0',
                    _ => null,
                };
                if (escaped is null) return null;
            }
            if (escaped is not { } e)
            {
                i++;
                continue;
            }
            (unescaped ??= new System.Text.StringBuilder()).Append(text, runStart, i - runStart).Append(e);
            i += 2;
            runStart = i;
        }
        string value = unescaped is null ? Text(runStart, i) : unescaped.Append(text, runStart, i - runStart).ToString();
        pos = i + 1;
        return Scalar(start, pos, value, plain: false);
    }

    private YamlNode Scalar(int start, int end, string value, bool plain)
    {
        nodes++;
        return YamlNode.Scalar(source, value, plain, start, end);
    }

    /// <summary>
    /// Whether a plain scalar may start at <paramref name="at"/>: not an indicator, nor a dash, question
    /// mark or colon (which have meanings of their own before a space, and are left to the full parser).
    /// </summary>
    private bool IsPlainStart(int at, bool flow)
    {
        if (at >= text.Length) return false;
        char c = text[at];
        if (c == '-') return at + 1 < text.Length && text[at + 1] is not (' ' or '\n') && (!flow || text[at + 1] is not (',' or '[' or ']' or '{' or '}'));
        return c is not (' ' or '\n' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"' or '%' or '@' or '`'
            or '?' or ':' or ',' or '[' or ']' or '{' or '}');
    }

    /// <summary>
    /// Where the plain scalar from <paramref name="at"/> ends (trailing spaces left out), on its line;
    /// <paramref name="isKey"/> when a colon and a space (or the line's end) follow it.
    /// </summary>
    private int PlainEnd(int at, bool flow, out bool isKey)
    {
        isKey = false;
        int i = at, end = at;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') break;
            if (c == ':')
            {
                bool blankAfter = i + 1 >= text.Length || text[i + 1] is ' ' or '\n';
                if (blankAfter)
                {
                    isKey = true;
                    break;
                }
                // Inside a flow collection a colon not followed by a space is read differently across parsers.
                if (flow) return at;
            }
            else if (c == '#' && text[i - 1] == ' ')
                break;
            else if (c is '[' or ']' or '{' or '}' || (flow && c == ','))
            {
                if (flow) break;
                // Brackets inside a block scalar trip the full parser's flow bookkeeping; its reading is the one that counts.
                return at;
            }
            i++;
            if (c != ' ') end = i;
        }
        return end;
    }

    // ---- Lines ----

    private bool IsEntryDash(int at) => text[at] == '-' && (at + 1 >= text.Length || text[at + 1] is ' ' or '\n');

    private void SkipSpaces()
    {
        while (pos < text.Length && text[pos] == ' ') pos++;
    }

    private void SkipComment()
    {
        while (pos < text.Length && text[pos] != '\n') pos++;
    }

    private bool AtLineEnd()
    {
        if (pos < text.Length && text[pos] == '#' && (pos == 0 || text[pos - 1] == ' ')) SkipComment();
        return pos >= text.Length || text[pos] == '\n';
    }

    /// <summary>Past spaces, comments and line breaks to the next content; false at the end of the text.</summary>
    private bool SkipToContent()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == ' ')
                pos++;
            else if (c == '\n')
            {
                pos++;
                line++;
                lineStart = pos;
                lineStarts.Add(pos);
            }
            else if (c == '#' && (pos == lineStart || text[pos - 1] == ' '))
                SkipComment();
            else
                return true;
        }
        return false;
    }
}
