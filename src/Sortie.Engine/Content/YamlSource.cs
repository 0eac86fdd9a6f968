namespace Sortie.Engine.Content;

/// <summary>The file a tree was read from and where its lines start, so nodes need not each keep a line and column.</summary>
internal sealed class YamlSource
{
    private readonly List<int> lineStarts;

    public YamlSource(string file, List<int> lineStarts)
    {
        File = file;
        this.lineStarts = lineStarts;
    }

    public string File { get; }

    /// <summary>The 1-based line holding <paramref name="offset"/>.</summary>
    public int LineOf(int offset)
    {
        int i = lineStarts.BinarySearch(offset);
        return i >= 0 ? i + 1 : ~i;
    }

    public int LineStart(int line) => lineStarts[line - 1];
}
