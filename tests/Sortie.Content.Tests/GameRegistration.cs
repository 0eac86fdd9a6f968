using System.Runtime.CompilerServices;

namespace Sortie.Content.Tests;

/// <summary>The game registers itself once per process, as the launcher does.</summary>
internal static class GameRegistration
{
    [ModuleInitializer]
    internal static void Register() => Sortie.Game.SortieGame.Register();
}
