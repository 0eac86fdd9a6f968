using System.Collections.Concurrent;

namespace Sortie.Engine.Audio;

/// <summary>
/// Sounds made in code instead of read from files. The game adds a recipe per name; scene data
/// names the clip "synth:NAME". Each clip is built on first use, normalised to one peak level so
/// recipes need not balance their gains, and shared from then on.
/// </summary>
public sealed class SynthClipLibrary
{
    public const string Prefix = "synth:";

    // A clip is a pure function of its name and recipe: every session's library shares the built one,
    // so a new session costs no synthesis.
    private static readonly ConcurrentDictionary<(string Name, Func<float[]> Recipe), Lazy<AudioClip>> built = new();

    private readonly ConcurrentDictionary<string, Func<float[]>> recipes = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => [.. recipes.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Adds or replaces the recipe of <paramref name="name"/>: samples in any range at <see cref="Synth.SampleRate"/>.</summary>
    public void Add(string name, Func<float[]> recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        recipes[name] = recipe;
    }

    /// <summary>The clip of that name ("synth:click" or "click"), or null when there is no such recipe.</summary>
    public AudioClip? Get(string name)
    {
        if (name.StartsWith(Prefix, StringComparison.Ordinal)) name = name[Prefix.Length..];
        if (!recipes.TryGetValue(name, out var recipe)) return null;
        // Lazy: two loads asking at once build the clip once.
        return built.GetOrAdd((name, recipe), k => new Lazy<AudioClip>(() => new AudioClip(Prefix + k.Name, Normalise(k.Recipe()), Synth.SampleRate))).Value;
    }

    private static float[] Normalise(float[] s)
    {
        float peak = 0;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0)
        {
            float k = 0.85f / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }
}
