using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Tests.Shared;

/// <summary>Components a test assembly defines for its scene data are found like the game's.</summary>
internal static class TestAssemblyComponents
{
    [ModuleInitializer]
    internal static void Register() =>
        GameDescription.Register(new GameDescription { ComponentAssemblies = [typeof(TestAssemblyComponents).Assembly] });
}
