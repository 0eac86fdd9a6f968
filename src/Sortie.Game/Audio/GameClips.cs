/*
 * Synthesises the game's sound effects as float samples. AddTo hands the clip library a function
 * for each name, not finished samples. Each generator below fills a new array at SampleRate from
 * sines, noise and fading envelopes, and keeps its seed, filter and phase in locals, so one call
 * leaves nothing behind for the next.
 */
using Sortie.Engine.Audio;
using static Sortie.Engine.Audio.Synth;

namespace Sortie.Game.Audio;

/// <summary>
/// The game's sounds (it ships no sound files): scene data names them "synth:NAME". The engine
/// hum is a seamless loop; the rest are one-shots.
/// </summary>
public static class GameClips
{
    public static void AddTo(SynthClipLibrary library)
    {
        library.Add("engine", EngineHum);
        library.Add("click", Click);
        library.Add("type", KeyTick);
        library.Add("missile", Missile);
        library.Add("shot", Shot);
        library.Add("explosion", Explosion);
        library.Add("checkpoint", Checkpoint);
        library.Add("alert", Alert);
        // Melody takes arguments, so a lambda wraps it to match the parameterless functions above.
        library.Add("win", () => Melody([523.25f, 659.25f, 783.99f, 1046.5f], 0.14f, 0.9f, vibrato: 0f));
        library.Add("lose", () => Melody([392f, 370f, 349.23f, 329.63f], 0.38f, 0.9f, vibrato: 5f));
    }

    // One second of whole-number frequencies, so the end meets the start without a click.
    private static float[] EngineHum()
    {
        var s = new float[SampleRate];
        var rumble = LoopedNoise(s.Length, 0.02f, 0x1234567u);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double v = 0;
            // Harmonics of 46 Hz up to 368, each at 1/k strength. A changed rate must stay a whole
            // number: 46.5 would end the second half a cycle out of phase.
            for (int k = 1; k <= 8; k++)
                v += Math.Sin(Math.Tau * 46 * k * t) / k;
            double firing = 0.75 + 0.25 * Math.Sin(Math.Tau * 23 * t);
            double wobble = 0.9 + 0.1 * Math.Sin(Math.Tau * 3 * t);
            s[i] = (float)(v * firing * wobble * 0.5 + rumble[i] * 1.5);
        }
        return s;
    }

    private static float[] Click()
    {
        var s = Buffer(0.05f);
        uint seed = 11;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // By 0.05 s the tone has decayed to exp(-8.3), about 0.0002, so the end of the buffer
            // cuts off nothing audible.
            s[i] = MathF.Sin(MathF.Tau * 1800 * t) * MathF.Exp(-t / 0.006f) + Noise(ref seed) * 0.3f * MathF.Exp(-t / 0.002f);
        }
        return s;
    }

    private static float[] KeyTick()
    {
        var s = Buffer(0.035f);
        uint seed = 23;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = Noise(ref seed);
            // Closes 35% of the gap to the new noise value: from 0, a value of 1 moves low to 0.35
            // and leaves 0.65 for the tick.
            low += (n - low) * 0.35f;
            // Noise minus its low part: a bright tick.
            s[i] = (n - low) * MathF.Exp(-t / 0.004f) + MathF.Sin(MathF.Tau * 3100 * t) * 0.3f * MathF.Exp(-t / 0.003f);
        }
        return s;
    }

    private static float[] Missile()
    {
        var s = Buffer(1.2f);
        uint seed = 31;
        float filtered = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.05f + 0.25f * MathF.Exp(-t / 0.35f);
            filtered += (Noise(ref seed) - filtered) * cutoff;
            // The pitch climbs from 220 to 920 Hz over half a second, then holds. Summing a step
            // per sample keeps the wave continuous; Sin(Tau * f * t) with a changing f would sound
            // the wrong pitch.
            phase += MathF.Tau * (220 + 700 * MathF.Min(t / 0.5f, 1f)) / SampleRate;
            float env = MathF.Min(t / 0.03f, 1f) * MathF.Exp(-t / 0.6f);
            s[i] = (filtered * 2.5f + MathF.Sin(phase) * 0.25f) * env;
        }
        return s;
    }

    private static float[] Shot()
    {
        var s = Buffer(0.3f);
        uint seed = 47;
        float filtered = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            filtered += (Noise(ref seed) - filtered) * 0.5f;
            // Summed per sample because the pitch falls, from 140 Hz towards 50.
            phase += MathF.Tau * (50 + 90 * MathF.Exp(-t / 0.03f)) / SampleRate;
            s[i] = filtered * MathF.Exp(-t / 0.04f) + MathF.Sin(phase) * 0.8f * MathF.Exp(-t / 0.06f);
        }
        return s;
    }

    private static float[] Explosion()
    {
        var s = Buffer(1.8f);
        uint seed = 59;
        float filtered = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.02f + 0.3f * MathF.Exp(-t / 0.15f);
            filtered += (Noise(ref seed) - filtered) * cutoff;
            phase += MathF.Tau * (38 + 30 * MathF.Exp(-t / 0.2f)) / SampleRate;
            float env = MathF.Min(t / 0.005f, 1f) * MathF.Exp(-t / 0.5f);
            // Tanh squeezes the boosted sum into -1 to 1, rounding off peaks that could otherwise
            // pass 1.
            s[i] = MathF.Tanh((filtered * 4f + MathF.Sin(phase) * 0.7f) * env * 1.5f);
        }
        return s;
    }

    private static float[] Checkpoint()
    {
        var s = Buffer(0.6f);
        AddNote(s, 1318.5f, 0f, 0.6f, 0.25f, 0.8f);
        AddNote(s, 1975.5f, 0.1f, 0.5f, 0.25f, 0.8f);
        return s;
    }

    private static float[] Alert()
    {
        var s = Buffer(1.0f);
        for (int b = 0; b < 4; b++)
        {
            float f = b % 2 == 0 ? 880f : 660f;
            int start = (int)(b * 0.25f * SampleRate), end = (int)((b + 1) * 0.25f * SampleRate);
            for (int i = start; i < end && i < s.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                // Rises over 10 ms and falls to zero over the last 20 ms of each quarter second,
                // so the switch between 880 and 660 Hz makes no click.
                float env = MathF.Min(t / 0.01f, 1f) * MathF.Min((0.25f - t) / 0.02f, 1f);
                // The first three terms of a square wave; their sum peaks near 0.93, so it needs
                // no scaling.
                float w = MathF.Sin(MathF.Tau * f * t) + MathF.Sin(MathF.Tau * 3 * f * t) / 3f + MathF.Sin(MathF.Tau * 5 * f * t) / 5f;
                s[i] = w * env;
            }
        }
        return s;
    }
}
