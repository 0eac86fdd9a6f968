using System.Text;

namespace Sortie.Engine.Content;

/// <summary>
/// How content files are read from disk: regular files only, at most <see cref="MaxFileBytes"/>,
/// and compared by their real path (symbolic links followed), so a link cannot hide a cycle or
/// lead out of the content folder.
/// </summary>
internal static class ContentFiles
{
    /// <summary>Largest content file read; a longer one is refused without reading it all.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Deepest chain of includes and prefab instances inside each other.</summary>
    public const int MaxNesting = 32;

    private const int MaxLinkHops = 40;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The text of a file; null with the reason when it is missing (<paramref name="missing"/>) or unusable.</summary>
    public static string? TryRead(string path, out string problem, out bool missing)
    {
        problem = "";
        missing = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                missing = !Directory.Exists(path);
                problem = missing ? "file not found" : "a folder, not a file";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = $"file of {info.Length} bytes is over the limit of {MaxFileBytes}";
                return null;
            }
            // Devices report no length: the read stops one byte past the limit whatever the file claims.
            using var stream = ContentFileOpener.Open(path, out problem);
            if (stream is null)
                return null;
            // The bytes are only on their way to the text: a pooled buffer, of which the read uses the first 'capacity'.
            int capacity = (int)Math.Min(MaxFileBytes + 1, Math.Max(info.Length + 1, 4096));
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(capacity);
            try
            {
                int total = 0;
                while (true)
                {
                    if (total == capacity)
                    {
                        if (capacity > MaxFileBytes)
                        {
                            problem = $"file is over the limit of {MaxFileBytes} bytes";
                            return null;
                        }
                        capacity = (int)Math.Min(MaxFileBytes + 1, capacity * 2L);
                        var larger = System.Buffers.ArrayPool<byte>.Shared.Rent(capacity);
                        buffer.AsSpan(0, total).CopyTo(larger);
                        System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    int n = stream.Read(buffer, total, capacity - total);
                    if (n <= 0) break;
                    total += n;
                }
                int start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
                return utf8.GetString(buffer, start, total - start);
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            missing = true;
            problem = "file not found";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read the file: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link on the way resolved; the path itself when
    /// a link cannot be read, and null when links loop.
    /// </summary>
    public static string? RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root))
            return fullPath;
        return Walk(root, root, fullPath[root.Length..]);
    }

    /// <summary>
    /// <see cref="RealPath(string)"/> of a path below <paramref name="folder"/>, whose real path is known:
    /// the walk starts there instead of asking again about every folder on the way.
    /// </summary>
    public static string? RealPath(string fullPath, string folder, string realFolder)
    {
        var root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root) || fullPath.Length <= folder.Length || fullPath[folder.Length] != Path.DirectorySeparatorChar
            || !fullPath.StartsWith(folder, StringComparison.Ordinal))
            return RealPath(fullPath);
        return Walk(realFolder, root, fullPath[(folder.Length + 1)..]);
    }

    private static string? Walk(string current, string root, string rest)
    {
        var pending = new Stack<string>();
        foreach (var part in rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            pending.Push(part);
        HashSet<string>? followed = null;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                target = null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            // A link met twice on one walk can only lead round again.
            if (!(followed ??= new HashSet<string>(StringComparer.Ordinal)).Add(next) || followed.Count > MaxLinkHops)
                return null;
            var targetParts = target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = targetParts.Length - 1; i >= 0; i--)
                pending.Push(targetParts[i]);
            if (Path.IsPathRooted(target))
                current = Path.GetPathRoot(target) ?? root;
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or below it.</summary>
    public static bool IsInside(string path, string folder)
    {
        var withSlash = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(withSlash, StringComparison.Ordinal) || path == folder;
    }
}
