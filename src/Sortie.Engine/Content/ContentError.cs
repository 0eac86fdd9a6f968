namespace Sortie.Engine.Content;

/// <summary>One problem found in a content file.</summary>
public readonly record struct ContentError(string File, int Line, int Column, string Message)
{
    // Messages quote the file's own text: one line, whatever it holds.
    public override string ToString() => $"{Diagnostics.LogText.OneLine(File)}:{Line}:{Column}: {Diagnostics.LogText.OneLine(Message)}";
}
