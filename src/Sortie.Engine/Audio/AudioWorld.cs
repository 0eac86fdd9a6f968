using System.Runtime.CompilerServices;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Audio;

/// <summary>The live sound sources of a runtime, for the audio backend. Main thread only.</summary>
public sealed class AudioWorld
{
    private static readonly ConditionalWeakTable<Runtime, AudioWorld> worlds = new();

    internal readonly ComponentRegistry<SoundSource> Sources = new();

    public static AudioWorld Of(Runtime runtime) => worlds.GetValue(runtime, static _ => new AudioWorld());

    public int SourceCount => Sources.Count;

    /// <summary>Live source <paramref name="index"/> (0..<see cref="SourceCount"/>-1), for walking them without a list.</summary>
    public SoundSource SourceAt(int index) => Sources[index];
}
