using System.Text;

namespace Sortie.Engine.Content;

/// <summary>
/// Removes found defaults from a file's text, touching nothing else: comments, blank lines and
/// the layout of what stays are kept. A block map entry goes with its whole line; a flow map
/// entry with its comma; a component left with no fields is written as its bare type name.
/// </summary>
internal static class DefaultStripper
{
    private readonly record struct Edit(int Start, int End, string Replacement);

    /// <summary>The text without the findings; those with no safe edit go to <paramref name="kept"/>.</summary>
    public static string Apply(string text, IReadOnlyList<DefaultScan.Finding> findings, List<DefaultScan.Finding> kept)
    {
        var edits = new List<Edit>();
        foreach (var group in findings.GroupBy(f => f.Map))
        {
            var map = group.Key;
            var removed = new HashSet<YamlNode>(group.Select(f => f.Key));
            if (IsFlow(text, map))
                FlowEdits(text, map, removed, group.First().Fields, group, edits, kept);
            else
                BlockEdits(text, map, removed, group.First().Fields, group, edits, kept);
        }
        edits.Sort((a, b) => a.Start.CompareTo(b.Start));
        for (int i = 1; i < edits.Count; i++)
            if (edits[i].Start < edits[i - 1].End)
                throw new InvalidOperationException($"overlapping edits at {edits[i - 1].Start} and {edits[i].Start}");
        var result = new StringBuilder(text);
        for (int i = edits.Count - 1; i >= 0; i--)
            result.Remove(edits[i].Start, edits[i].End - edits[i].Start).Insert(edits[i].Start, edits[i].Replacement);
        return result.ToString();
    }

    private static bool IsFlow(string text, YamlNode map) => map.Start < text.Length && text[map.Start] == '{';

    private static void FlowEdits(string text, YamlNode map, HashSet<YamlNode> removed, DefaultScan.ComponentEntry? component,
        IEnumerable<DefaultScan.Finding> group, List<Edit> edits, List<DefaultScan.Finding> kept)
    {
        var entries = map.Entries;
        int lastKept = -1;
        for (int i = 0; i < entries.Count; i++)
            if (!removed.Contains(entries[i].Key)) lastKept = i;
        if (lastKept < 0)
        {
            // "Type: { a: 0 }" becomes "Type"; any other map must keep an entry.
            if (component is not null) edits.Add(new Edit(component.TypeKey.End, map.End, ""));
            else kept.AddRange(group);
            return;
        }
        for (int i = 0; i < lastKept; i++)
            if (removed.Contains(entries[i].Key))
                edits.Add(new Edit(entries[i].Key.Start, entries[i + 1].Key.Start, ""));
        if (lastKept < entries.Count - 1)
            edits.Add(new Edit(entries[lastKept].Value.End, entries[^1].Value.End, ""));
    }

    private static void BlockEdits(string text, YamlNode map, HashSet<YamlNode> removed, DefaultScan.ComponentEntry? component,
        IEnumerable<DefaultScan.Finding> group, List<Edit> edits, List<DefaultScan.Finding> kept)
    {
        var entries = map.Entries;
        int removedCount = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, value) = (entries[i].Key, entries[i].Value);
            if (!removed.Contains(key)) continue;
            int lineStart = LineStart(text, key.Start);
            int lineEnd = LineEnd(text, value.End);
            bool ownLine = IsBlank(text, lineStart, key.Start) && RestIsBlankOrComment(text, value.End, lineEnd);
            if (ownLine)
            {
                edits.Add(new Edit(lineStart, lineEnd, ""));
                removedCount++;
                continue;
            }
            // "- active: true" opening a list item: the next kept key moves up to take its place.
            if (i + 1 < entries.Count && entries[i + 1].Key is var next && !removed.Contains(next)
                && IsBlank(text, LineStart(text, next.Start), next.Start))
            {
                edits.Add(new Edit(key.Start, next.Start, ""));
                removedCount++;
                continue;
            }
            kept.AddRange(group.Where(f => f.Key == key));
        }
        // "Type:" with every field gone reads as no fields; drop the colon so it is the bare name.
        if (component is not null && removedCount == entries.Count
            && component.TypeKey.End < text.Length && text[component.TypeKey.End] == ':'
            && LineStart(text, component.TypeKey.End) != LineStart(text, entries[0].Key.Start))
            edits.Add(new Edit(component.TypeKey.End, component.TypeKey.End + 1, ""));
    }

    private static int LineStart(string text, int at)
    {
        int i = Math.Min(at, text.Length);
        while (i > 0 && text[i - 1] != '\n') i--;
        return i;
    }

    /// <summary>Just past the line's newline (or the end of the text).</summary>
    private static int LineEnd(string text, int at)
    {
        int i = text.IndexOf('\n', Math.Min(at, text.Length));
        return i < 0 ? text.Length : i + 1;
    }

    private static bool IsBlank(string text, int from, int to)
    {
        for (int i = from; i < to; i++)
            if (text[i] is not (' ' or '\t')) return false;
        return true;
    }

    private static bool RestIsBlankOrComment(string text, int from, int lineEnd)
    {
        for (int i = from; i < lineEnd; i++)
        {
            if (text[i] == '#') return true;
            if (text[i] is not (' ' or '\t' or '\r' or '\n')) return false;
        }
        return true;
    }
}
