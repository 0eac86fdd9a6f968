using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Audio;

/// <summary>The live sound sources of a runtime, for the audio backend. Main thread only.</summary>
public sealed class AudioWorld
{

    internal readonly ComponentRegistry<SoundSource> Sources = new();

    public static AudioWorld Of(Runtime runtime) => runtime.AudioWorld;

    public int SourceCount => Sources.Count;

    /// <summary>Live source <paramref name="index"/> (0..<see cref="SourceCount"/>-1), for walking them without a list.</summary>
    public SoundSource SourceAt(int index) => Sources[index];
}
