using Sortie.Engine.Diagnostics;
using Sortie.Engine.Net;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// Housekeeping of the promotion media cache (one folder per promoted game under
/// <see cref="CacheNames.FolderName"/>): partial files left by a run that ended mid-download are
/// removed, and the cache is kept under <see cref="MaxBytes"/> by removing the oldest media first.
/// A removed medium is simply not cached any more: it is fetched again when its game is picked.
/// </summary>
public static class PromoCache
{
    /// <summary>The media a cache may hold in all: a few dozen adverts' videos.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>Removes every partial file (a download's temporary file, a picture being written) under <paramref name="cacheRoot"/>.</summary>
    public static int RemovePartials(string cacheRoot)
    {
        int removed = 0;
        foreach (var file in Files(cacheRoot))
        {
            if (!file.Name.EndsWith(WebClient.TempSuffix, StringComparison.Ordinal)) continue;
            if (TryDelete(file)) removed++;
        }
        return removed;
    }

    /// <summary>
    /// Removes the oldest media (by last write) until the cache holds at most <paramref name="maxBytes"/>;
    /// the files named in <paramref name="keep"/> (the game on show) stay. Returns how many went.
    /// </summary>
    public static int Trim(string cacheRoot, long maxBytes, params string?[] keep)
    {
        var media = new List<FileInfo>();
        long total = 0;
        foreach (var file in Files(cacheRoot))
        {
            if (file.Name.EndsWith(WebClient.TempSuffix, StringComparison.Ordinal)) continue;
            media.Add(file);
            total += file.Length;
        }
        if (total <= maxBytes) return 0;
        media.Sort(static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        int removed = 0;
        foreach (var file in media)
        {
            if (total <= maxBytes) break;
            if (Array.IndexOf(keep, file.FullName) >= 0) continue;
            long length = file.Length;
            if (!TryDelete(file)) continue;
            total -= length;
            removed++;
        }
        if (removed > 0) Log.Info($"Promotion cache over {maxBytes / (1024 * 1024)} MB: {removed} oldest media removed");
        return removed;
    }

    // The cache's own layout: files in the game folders (and any stray one at its top).
    private static List<FileInfo> Files(string cacheRoot)
    {
        var files = new List<FileInfo>();
        var root = new DirectoryInfo(cacheRoot);
        if (!root.Exists) return files;
        try
        {
            files.AddRange(root.EnumerateFiles());
            foreach (var game in root.EnumerateDirectories())
                files.AddRange(game.EnumerateFiles());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot look through the promotion cache {cacheRoot}: {e.Message}");
        }
        return files;
    }

    private static bool TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot remove {file.FullName} from the promotion cache: {e.Message}");
            return false;
        }
    }
}
