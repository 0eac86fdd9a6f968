using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>Draws a built-in mesh at its object's transform with its own <see cref="Material"/>.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>This renderer's material; no other renderer shares it.</summary>
    public Material Material = new();

    private int registryIndex = -1;

    int IRegistered.RegistryIndex
    {
        get => registryIndex;
        set => registryIndex = value;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Renderers.Remove(this);

    protected internal override void PrepareAhead(Runtime runtime) => RenderWorld.Of(runtime).Renderers.Reserve();

    protected internal override void OnCopied()
    {
        Material = Material?.Clone() ?? new Material();
        registryIndex = -1;
    }

    // A reused copy's material was refilled in place with the template's: it is still this copy's own.
    protected internal override void OnReused()
    {
        Material ??= new Material();
        registryIndex = -1;
    }
}
