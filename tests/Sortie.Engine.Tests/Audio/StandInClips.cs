using System.Runtime.CompilerServices;
using Sortie.Engine.Audio;

namespace Sortie.Engine.Tests.Audio;

/// <summary>
/// The engine's tests run without the game, whose recipe the shipped Sandbox scene names: a plain
/// tone stands in for it, so the scene loads as it does in the game.
/// </summary>
internal static class StandInClips
{
    [ModuleInitializer]
    internal static void Register() =>
        Sortie.Engine.Core.GameDescription.Register(new() { Clips = [library => library.Add("checkpoint", Tone)] });

    private static float[] Tone()
    {
        var s = Synth.Buffer(0.2f);
        Synth.AddNote(s, 880f, 0f, 0.2f, 0.1f, 1f);
        return s;
    }
}
