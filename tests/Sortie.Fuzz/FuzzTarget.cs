namespace Sortie.Fuzz;

/// <summary>One parser under attack: its seed corpus, its tokens, and one input run through it.</summary>
internal interface IFuzzTarget
{
    string Name { get; }

    IReadOnlyList<byte[]> Seeds { get; }

    IEnumerable<string> Tokens { get; }

    /// <summary>Runs one input; returns what is wrong with the outcome (beyond not throwing), or null.</summary>
    string? Run(byte[] input);
}
