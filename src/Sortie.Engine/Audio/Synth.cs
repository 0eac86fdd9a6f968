namespace Sortie.Engine.Audio;

/// <summary>Building blocks for <see cref="SynthClipLibrary"/> recipes. Everything is deterministic: noise comes from a seed.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>Silence of that length, to add sound into.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>The next value of a xorshift noise in -1..1; <paramref name="state"/> must not start at 0.</summary>
    public static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>Low-passed noise that wraps round without a click, for looping clips.</summary>
    public static float[] LoopedNoise(int length, float smoothing, uint seed)
    {
        var raw = new float[length];
        for (int i = 0; i < length; i++) raw[i] = Noise(ref seed);
        // Two passes round the ring, so the filter state at the seam matches its start.
        var outp = new float[length];
        float y = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++)
            {
                y += (raw[i] - y) * smoothing;
                outp[i] = y;
            }
        return outp;
    }

    /// <summary>Adds a plucked note (a tone with two overtones, quick attack, exponential decay, short fade at its end).</summary>
    /// <param name="vibrato">Vibrato rate in Hz (depth 1%); 0 for none.</param>
    public static void AddNote(float[] s, float frequency, float start, float length, float decay, float gain, float vibrato = 0f)
    {
        int from = (int)(start * SampleRate);
        int to = Math.Min(s.Length, from + (int)(length * SampleRate));
        float phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float f = frequency * (1f + 0.01f * MathF.Sin(MathF.Tau * vibrato * t));
            phase += MathF.Tau * f / SampleRate;
            float tail = MathF.Min((length - t) / 0.03f, 1f);
            float env = MathF.Min(t / 0.005f, 1f) * MathF.Exp(-t / decay) * tail;
            s[i] += (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase) + 0.1f * MathF.Sin(3 * phase)) * env * gain;
        }
    }

    /// <summary>Notes one after another, <paramref name="step"/> seconds apart; the last one rings out for <paramref name="lastLength"/>.</summary>
    public static float[] Melody(float[] notes, float step, float lastLength, float vibrato)
    {
        float total = step * (notes.Length - 1) + lastLength;
        var s = Buffer(total);
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            AddNote(s, notes[n], n * step, last ? lastLength : step * 1.6f, last ? 0.45f : 0.2f, 0.7f, vibrato);
        }
        return s;
    }
}
