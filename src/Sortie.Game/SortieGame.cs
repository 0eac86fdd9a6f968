using Sortie.Engine.Core;

namespace Sortie.Game;

/// <summary>What the game tells the engine about itself, once per process, before the first session.</summary>
public static class SortieGame
{
    /// <summary>Registers the game's and the platform packages' component types, the game's sounds and its class-wide reset.</summary>
    public static void Register() => GameDescription.Register(Description);

    /// <summary>The game's and the platform packages' component types, the game's sounds, its class-wide reset and what it logs outside its host.</summary>
    public static GameDescription Description { get; } = new()
    {
        ComponentAssemblies = [typeof(SortieGame).Assembly, typeof(Sortie.Packages.Vehicles.CarController).Assembly],
        Clips = [Audio.GameClips.AddTo],
        ResetClassState = ClassWideState.Reset,
        LinesOutsideHost = [HostBridge.SendMsgAndroidUtil.NoHostLine],
    };
}
