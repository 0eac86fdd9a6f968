namespace Sortie.Engine.Testing;

/// <summary>A test flow logged error lines it had not declared with ExpectError.</summary>
public sealed class UnexpectedErrorException(IReadOnlyList<string> lines)
    : Exception($"{lines.Count} unexpected error line(s); declare deliberate ones with ExpectError(\"...\"):\n  " + string.Join("\n  ", lines))
{
    public IReadOnlyList<string> Lines { get; } = lines;
}
