namespace Sortie.Engine.Content;

/// <summary>A content file read and parsed, not built. Immutable, so loads on several threads may share it.</summary>
internal sealed class ParsedFile
{
    public ParsedFile(string fullPath, string displayName, YamlNode? root, IReadOnlyList<ContentError> errors, DateTime stamp, long length, long nodes = 0)
    {
        Nodes = nodes;
        FullPath = fullPath;
        DisplayName = displayName;
        Root = root;
        Errors = errors;
        Stamp = stamp;
        Length = length;
    }

    public string FullPath { get; }

    /// <summary>The name error lines use: relative to the content root where the file is below it.</summary>
    public string DisplayName { get; }

    /// <summary>Null for an empty file or one that failed to parse.</summary>
    public YamlNode? Root { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>YAML nodes in the file: the work of building it once.</summary>
    public long Nodes { get; }
    public DateTime Stamp { get; }
    public long Length { get; }

    /// <summary>The text parsed, kept only while the file's time is too recent to tell a later write by time and size.</summary>
    public string? Text { get; private init; }

    public ParsedFile WithoutText() => new(FullPath, DisplayName, Root, Errors, Stamp, Length, Nodes);

    public static ParsedFile FromText(string text, string fullPath, string displayName, DateTime stamp = default, long length = -1, string? keptText = null,
        SharedTexts? shared = null)
    {
        var errors = new List<ContentError>();
        var root = YamlReader.Parse(text, displayName, errors, out long nodes, shared);
        return new ParsedFile(fullPath, displayName, root, errors, stamp, length, nodes) { Text = keptText };
    }
}
