namespace Sortie.Engine.Content;

/// <summary>
/// Turns asset values of scene data ("clip: synth:click", "texture: checker") into objects.
/// Subsystems register a provider per kind; a provider returns null for a name it does not know.
/// </summary>
public sealed class AssetResolver
{
    private readonly Dictionary<string, Func<string, object?>> providers = new();
    private readonly object gate = new();

    public void Register(string kind, Func<string, object?> provider)
    {
        lock (gate) providers[kind] = provider;
    }

    public bool HasKind(string kind)
    {
        lock (gate) return providers.ContainsKey(kind);
    }

    public object? Resolve(string kind, string name)
    {
        Func<string, object?>? provider;
        lock (gate) providers.TryGetValue(kind, out provider);
        return provider?.Invoke(name);
    }
}
