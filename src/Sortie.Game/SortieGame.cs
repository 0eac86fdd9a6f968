using Sortie.Engine.Audio;
using Sortie.Engine.Content;
using Sortie.Engine.Core;

namespace Sortie.Game;

/// <summary>What the game tells the engine about itself, once per process, before the first session.</summary>
public static class SortieGame
{
    /// <summary>Registers the game's and the platform packages' component types, the game's sounds and its class-wide reset.</summary>
    public static void Register()
    {
        ComponentTypeRegistry.Shared.Register(typeof(SortieGame).Assembly);
        ComponentTypeRegistry.Shared.Register(typeof(Sortie.Packages.Vehicles.CarController).Assembly);
        Audio.GameClips.AddTo(SynthClipLibrary.Shared);
        SessionOptions.RegisterClassStateReset(ClassWideState.Reset);
    }
}
