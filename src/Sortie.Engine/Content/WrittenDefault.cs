namespace Sortie.Engine.Content;

/// <summary>A value a content file writes out though it equals what the loader would give without it.</summary>
/// <param name="Setting">What is set, as written: "Label.FontSize: 14", "position: [0, 0, 0]".</param>
/// <param name="Strippable">False where the file's layout leaves no safe text edit; the value is only reported.</param>
public sealed record WrittenDefault(string File, int Line, int Column, string Setting, bool Strippable)
{
    public override string ToString() =>
        $"{File}:{Line}:{Column}: {Setting} is the default{(Strippable ? "" : " (left in place: no safe edit)")}";
}
