namespace Sortie.Game.CrossPromo;

/// <summary>
/// Names in the promotion media cache. A game's folder is named by its bundle id only when that id
/// is a plain package name; file names come from the last segment of the media address, cleaned.
/// Nothing a catalogue says can name a path outside the cache folder.
/// </summary>
public static class CacheNames
{
    /// <summary>The cache's own folder under the data folder, so cached names never meet the settings or the log.</summary>
    public const string FolderName = "promo";

    private const int MaxNameLength = 100;

    /// <summary>
    /// True for a bundle id usable as a folder name: letters, digits, '.', '_' and '-', not starting
    /// with '.', no "..", at most 100 characters. Separators, drive letters (':'), control characters
    /// and everything else are refused.
    /// </summary>
    public static bool IsSafeBundleId(string? bundleId)
    {
        if (string.IsNullOrEmpty(bundleId) || bundleId.Length > MaxNameLength) return false;
        if (bundleId[0] == '.' || bundleId.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in bundleId)
            if (!IsPlain(c)) return false;
        return true;
    }

    /// <summary>
    /// The stem of an address: its last segment (after the last '/'), without its last '.' and what
    /// follows; characters other than letters, digits, '_' and '-' become '_'. Never empty.
    /// </summary>
    public static string Stem(string? address)
    {
        var text = address ?? "";
        int slash = text.LastIndexOf('/');
        var segment = slash >= 0 ? text[(slash + 1)..] : text;
        int dot = segment.LastIndexOf('.');
        if (dot >= 0) segment = segment[..dot];
        if (segment.Length > MaxNameLength) segment = segment[..MaxNameLength];
        var chars = segment.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!IsPlain(chars[i]) || chars[i] == '.') chars[i] = '_';
        return chars.Length == 0 ? "_" : new string(chars);
    }

    /// <summary>The game's folder under <paramref name="cacheRoot"/>, or null when the bundle id is not safe.</summary>
    public static string? GameFolder(string cacheRoot, string? bundleId)
    {
        if (!IsSafeBundleId(bundleId)) return null;
        var root = Path.GetFullPath(cacheRoot);
        var folder = Path.GetFullPath(Path.Combine(root, bundleId!));
        // Belt and braces: the checks above already keep it a direct child.
        return Path.GetDirectoryName(folder) == root.TrimEnd(Path.DirectorySeparatorChar) ? folder : null;
    }

    private static bool IsPlain(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_' or '-';
}
