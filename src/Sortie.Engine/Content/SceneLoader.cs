using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Reads scene, level and prefab files (YAML) into detached object trees. Thread-safe: a load may
/// run off the main thread, since nothing it builds belongs to a runtime yet.
/// </summary>
public sealed class SceneLoader
{
    public SceneLoader(string contentRoot, AssetResolver? assets = null)
    {
        ContentRoot = contentRoot;
        Assets = assets ?? new AssetResolver();
    }

    /// <summary>Folder holding scenes.yaml, scenes/, levels/ and prefabs/.</summary>
    public string ContentRoot { get; }

    public AssetResolver Assets { get; }

    /// <summary>Loads a file, by path relative to the content root or absolute.</summary>
    public LoadResult LoadFile(string path) => throw new NotImplementedException();

    /// <summary>Loads YAML text; <paramref name="fileName"/> names it in error lines and anchors relative includes.</summary>
    public LoadResult LoadText(string yaml, string fileName) => throw new NotImplementedException();

    /// <summary>Reports <paramref name="progress"/> 0..1 while loading (for background loads).</summary>
    public LoadResult LoadFile(string path, IProgress<float>? progress) => throw new NotImplementedException();
}
