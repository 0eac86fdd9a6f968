using System.Text;

namespace Sortie.Fuzz;

/// <summary>
/// Seeded mutations of seed inputs: byte flips, cuts, repeats, splices between seeds and the tokens
/// a parser of the format cares about. Input <c>n</c> of a seed is always the same bytes, so a
/// failing input is reproduced by its number alone.
/// </summary>
internal sealed class Mutator
{
    /// <summary>Most bytes one step adds: enough to pass every size limit of the parsers, not to swamp the harness.</summary>
    private const int MaxGrowth = 2 * 1024 * 1024;

    private readonly IReadOnlyList<byte[]> seeds;
    private readonly byte[][] tokens;

    private readonly int maxLength;
    private readonly bool cut;

    /// <param name="maxLength">Longest input made, cut there; by default steps stop once past the parsers' size limits.</param>
    public Mutator(IReadOnlyList<byte[]> seeds, IEnumerable<string> tokens, int? maxLength = null)
    {
        this.seeds = seeds;
        this.tokens = tokens.Select(Encoding.UTF8.GetBytes).ToArray();
        this.maxLength = maxLength ?? 8 * MaxGrowth;
        cut = maxLength is not null;
    }

    public byte[] Make(int seed, long index)
    {
        // Not HashCode.Combine: its hashes change from one process to the next.
        ulong mixed = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL ^ (ulong)index * 0xBF58476D1CE4E5B9UL);
        var random = new Random(unchecked((int)(mixed ^ (mixed >> 32))));
        var data = new List<byte>(seeds[random.Next(seeds.Count)]);
        int steps = 1 + random.Next(random.Next(2) == 0 ? 4 : 24);
        for (int i = 0; i < steps && data.Count < maxLength; i++)
            Step(random, data);
        return !cut || data.Count <= maxLength ? data.ToArray() : data.GetRange(0, maxLength).ToArray();
    }

    private void Step(Random random, List<byte> data)
    {
        int at = data.Count == 0 ? 0 : random.Next(data.Count + 1);
        switch (random.Next(11))
        {
            case 0 when data.Count > 0: // flip a bit
                data[Math.Min(at, data.Count - 1)] ^= (byte)(1 << random.Next(8));
                break;
            case 1: // a random byte
                data.Insert(at, (byte)random.Next(256));
                break;
            case 2 when data.Count > 0: // cut a range
            {
                int length = Math.Min(data.Count - Math.Min(at, data.Count - 1), 1 + random.Next(64));
                data.RemoveRange(Math.Min(at, data.Count - 1), length);
                break;
            }
            case 3 when data.Count > 0: // cut the end off
                data.RemoveRange(at, data.Count - at);
                break;
            case 4: // a token of the format
            case 5:
                data.InsertRange(at, tokens[random.Next(tokens.Length)]);
                break;
            case 6: // a token many times over: nesting, long keys, floods
            {
                var token = tokens[random.Next(tokens.Length)];
                int times = random.Next(4) == 0 ? 2_000 + random.Next(20_000) : 2 + random.Next(200);
                times = Math.Max(1, Math.Min(times, MaxGrowth / token.Length));
                var repeated = new byte[token.Length * times];
                for (int k = 0; k < times; k++) token.CopyTo(repeated, k * token.Length);
                data.InsertRange(at, repeated);
                break;
            }
            case 7 when data.Count > 0: // repeat a range of the input itself
            {
                int start = random.Next(data.Count);
                int length = Math.Min(data.Count - start, 1 + random.Next(200));
                var range = data.GetRange(start, length);
                int times = 1 + random.Next(random.Next(3) == 0 ? 500 : 8);
                for (int k = 0; k < times && data.Count < maxLength; k++) data.InsertRange(Math.Min(at, data.Count), range);
                break;
            }
            case 8: // splice in part of another seed
            {
                var other = seeds[random.Next(seeds.Count)];
                if (other.Length == 0) break;
                int start = random.Next(other.Length);
                data.InsertRange(at, other.AsSpan(start, Math.Min(other.Length - start, 1 + random.Next(400))).ToArray());
                break;
            }
            case 9 when data.Count > 0: // an ASCII digit or a sign where one was
                data[Math.Min(at, data.Count - 1)] = (byte)"0123456789-+.eE"[random.Next(15)];
                break;
            default: // a line break or an indent
                data.InsertRange(at, random.Next(2) == 0 ? "\n"u8.ToArray() : Encoding.ASCII.GetBytes(new string(' ', random.Next(12))));
                break;
        }
    }
}
