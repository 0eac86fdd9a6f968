using System.Reflection;
using Sortie.Engine.Audio;

namespace Sortie.Engine.Core;

/// <summary>
/// What a game tells the engine about itself: the assemblies holding its component types, its sound
/// recipes, the reset of its class-wide fields, and the error lines it writes by design when it runs
/// outside its host. Immutable; each session builds its own type registry and sound library from it.
/// </summary>
public sealed class GameDescription
{
    private static readonly object gate = new();
    private static GameDescription registered = new();

    /// <summary>What every session is made from unless its options say otherwise: all registered so far.</summary>
    public static GameDescription Registered => registered;

    /// <summary>
    /// Adds <paramref name="more"/> to <see cref="Registered"/>: once per process, before the first
    /// session (the launcher; a test assembly's module initializer adds its own component types).
    /// </summary>
    public static void Register(GameDescription more)
    {
        lock (gate) registered = registered.With(more);
    }

    /// <summary>Assemblies whose component types scene data may name, besides the engine's own.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Each adds recipes to a session's sound library ("synth:" names).</summary>
    public IReadOnlyList<Action<SynthClipLibrary>> Clips { get; init; } = [];

    /// <summary>Puts the game's class-wide fields back as at launch; test hosts call it (see <see cref="SessionOptions.ResetClassState"/>).</summary>
    public Action? ResetClassState { get; init; }

    /// <summary>Error lines the game writes by design when it runs outside its host; test hosts expect them until one is connected.</summary>
    public IReadOnlyList<string> LinesOutsideHost { get; init; } = [];

    /// <summary>A component type registry of the engine's types and <see cref="ComponentAssemblies"/>.</summary>
    public Content.ComponentTypeRegistry NewTypeRegistry() => new(ComponentAssemblies);

    /// <summary>A sound library holding <see cref="Clips"/>.</summary>
    public SynthClipLibrary NewClipLibrary()
    {
        var library = new SynthClipLibrary();
        foreach (var add in Clips) add(library);
        return library;
    }

    private GameDescription With(GameDescription more) => new()
    {
        ComponentAssemblies = [.. ComponentAssemblies.Union(more.ComponentAssemblies)],
        Clips = [.. Clips, .. more.Clips],
        ResetClassState = more.ResetClassState ?? ResetClassState,
        LinesOutsideHost = [.. LinesOutsideHost.Union(more.LinesOutsideHost)],
    };
}
