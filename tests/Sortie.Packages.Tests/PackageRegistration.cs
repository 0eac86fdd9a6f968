using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Packages.Tests;

/// <summary>The packages' component types are known to scene data, as the game registers them.</summary>
internal static class PackageRegistration
{
    [ModuleInitializer]
    internal static void Register() =>
        GameDescription.Register(new GameDescription { ComponentAssemblies = [typeof(Sortie.Packages.Vehicles.CarController).Assembly] });
}
