using System.Runtime.CompilerServices;
using Sortie.Engine.Content;

namespace Sortie.Tests.Shared;

/// <summary>Components a test assembly defines for its scene data are found like the game's.</summary>
internal static class TestAssemblyComponents
{
    [ModuleInitializer]
    internal static void Register() => ComponentTypeRegistry.Shared.Register(typeof(TestAssemblyComponents).Assembly);
}
