namespace Sortie.Fuzz;

/// <summary>One parser under attack: its seed corpus, its tokens, and one input run through it.</summary>
internal interface IFuzzTarget
{
    string Name { get; }

    IReadOnlyList<byte[]> Seeds { get; }

    IEnumerable<string> Tokens { get; }

    /// <summary>Runs one input; returns what is wrong with the outcome (beyond not throwing), or null.</summary>
    string? Run(byte[] input);

    /// <summary>Input <paramref name="index"/> past the seeds: the same bytes for the same numbers.</summary>
    byte[] Make(int seed, long index) => new Mutator(Seeds, Tokens).Make(seed, index);

    /// <summary>Longest an input may take.</summary>
    TimeSpan SlowLimit => TimeSpan.FromSeconds(2);

    /// <summary>Most memory the process may reach over the run.</summary>
    long MemoryLimitBytes => 500L * 1024 * 1024;
}
