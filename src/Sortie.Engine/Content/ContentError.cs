namespace Sortie.Engine.Content;

/// <summary>One problem found in a content file.</summary>
public readonly record struct ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
