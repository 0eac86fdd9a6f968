namespace Sortie.Content.Tests;

/// <summary>Raylib holds one window per process: tests that open one run alone, one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
