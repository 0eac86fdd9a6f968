using System.Runtime.InteropServices;
using System.Text;

namespace Sortie.Fuzz;

/// <summary>
/// A content folder written as one text, so a whole tree is one fuzz input and one corpus file:
/// <code>
/// === scenes.yaml          a file; its text runs to the next "=== " line
/// === fifo scenes/A.yaml   a named pipe nobody writes to
/// === link a.yaml -> b.yaml  a symbolic link (the target is taken as written)
/// </code>
/// Paths stay inside the folder: one that leaves it, or lands in the shipped prefabs, is skipped.
/// </summary>
internal static class ContentTree
{
    public const string Marker = "=== ";

    public abstract record Entry(string Path);
    public sealed record FileEntry(string Path, string Text) : Entry(Path);
    public sealed record FifoEntry(string Path) : Entry(Path);
    public sealed record LinkEntry(string Path, string Target) : Entry(Path);

    public static List<Entry> Parse(string text)
    {
        var entries = new List<Entry>();
        string? path = null;
        var body = new StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith(Marker, StringComparison.Ordinal))
            {
                if (path is not null) body.Append(line).Append('\n');
                continue;
            }
            if (path is not null) entries.Add(new FileEntry(path, body.ToString()));
            path = null;
            body.Clear();
            var head = line[Marker.Length..].TrimEnd('\r');
            if (head.StartsWith("fifo ", StringComparison.Ordinal))
                entries.Add(new FifoEntry(head[5..].Trim()));
            else if (head.StartsWith("link ", StringComparison.Ordinal) && head.IndexOf(" -> ", StringComparison.Ordinal) is > 5 and var arrow)
                entries.Add(new LinkEntry(head[5..arrow].Trim(), head[(arrow + 4)..].Trim()));
            else
                path = head.Trim();
        }
        if (path is not null) entries.Add(new FileEntry(path, body.ToString()));
        return entries;
    }

    /// <summary>Writes the entries under <paramref name="root"/> and returns what was made, deepest last.</summary>
    public static List<string> Write(IEnumerable<Entry> entries, string root, ISet<string> keep)
    {
        var made = new List<string>();
        foreach (var entry in entries)
        {
            if (entry.Path.Length == 0 || entry.Path.Length > 200 || entry.Path.Contains('\0')) continue;
            string full;
            try { full = Path.GetFullPath(Path.Combine(root, entry.Path)); }
            catch (Exception e) when (e is ArgumentException or PathTooLongException) { continue; }
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || keep.Contains(full)
                || File.Exists(full) || Directory.Exists(full) || new FileInfo(full).LinkTarget is not null)
                continue;
            try
            {
                var folder = Path.GetDirectoryName(full)!;
                for (var f = folder; f.Length > root.Length && !Directory.Exists(f); f = Path.GetDirectoryName(f)!)
                    made.Insert(0, f);
                Directory.CreateDirectory(folder);
                switch (entry)
                {
                    case FileEntry file:
                        File.WriteAllText(full, file.Text);
                        break;
                    case FifoEntry:
                        if (mkfifo(full, 0x1A4) != 0) continue;
                        break;
                    case LinkEntry link:
                        File.CreateSymbolicLink(full, link.Target);
                        break;
                }
                made.Add(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        return made;
    }

    /// <summary>Removes what <see cref="Write"/> made, links and pipes without following them.</summary>
    public static void Remove(List<string> made)
    {
        for (int i = made.Count - 1; i >= 0; i--)
        {
            var path = made[i];
            try
            {
                if (new FileInfo(path).LinkTarget is not null || File.Exists(path) || !Directory.Exists(path)) File.Delete(path);
                else Directory.Delete(path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static string Join(IEnumerable<(string Path, string Text)> files) =>
        string.Concat(files.Select(f => Marker + f.Path + "\n" + f.Text + (f.Text.EndsWith('\n') ? "" : "\n")));

#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore SYSLIB1054
}
