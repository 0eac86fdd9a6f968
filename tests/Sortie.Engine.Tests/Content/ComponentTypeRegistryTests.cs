/*
 * Checks that a registry finds a component type by name only in the assemblies it was given,
 * whether through the constructor or through Register.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>Registries of the same assemblies may share their tables; a registry of others never sees them.</summary>
public sealed class ComponentTypeRegistryTests
{
    [Fact]
    public void EachRegistryKnowsTheTypesOfItsOwnAssembliesOnly()
    {
        var probes = typeof(KindsProbe).Assembly;
        bool Knows(ComponentTypeRegistry r) => r.TryFind(nameof(KindsProbe), out _, out _);

        Assert.False(Knows(new ComponentTypeRegistry()));
        Assert.True(Knows(new ComponentTypeRegistry([probes])));
        // Asked again now that another registry has loaded the probes: tables shared between
        // registries must not carry its types into an empty one.
        Assert.False(Knows(new ComponentTypeRegistry()));
        var registered = new ComponentTypeRegistry();
        Assert.False(Knows(registered));
        registered.Register(probes);
        Assert.True(Knows(registered));
        Assert.True(Knows(new ComponentTypeRegistry([probes])));
    }
}
