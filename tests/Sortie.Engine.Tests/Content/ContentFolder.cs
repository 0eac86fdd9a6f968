/*
 * Gives a test its own content root in the temp folder, with a resolver and a scene loader bound
 * to it; files are written first, then loaded, and Dispose deletes the folder.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>A throw-away content root on disk with a loader over it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The GUID gives each instance its own folder, so tests running in parallel do not
        // overwrite each other's files.
        Root = Path.Combine(Path.GetTempPath(), "sortie-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Assets = new AssetResolver();
        // Only names starting with "synth:" resolve; others give null.
        Assets.Register("clip", name => name.StartsWith("synth:", StringComparison.Ordinal) ? new ProbeClip(name) : null);
        Loader = new SceneLoader(Root, Assets);
    }

    public string Root { get; }
    public AssetResolver Assets { get; }
    public SceneLoader Loader { get; }

    /// <summary>
    /// Creates missing folders, overwrites an existing file and returns the same instance, so that
    /// calls can be chained.
    /// </summary>
    public ContentFolder Write(string relativePath, string yaml)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml);
        return this;
    }

    public LoadResult Load(string relativePath) => Loader.LoadFile(relativePath);

    public LoadResult LoadText(string yaml, string fileName = "test.yaml") => Loader.LoadText(yaml, fileName);

    public void Dispose()
    {
        // A file still in use must not fail a test that has otherwise passed, so the folder may
        // then stay behind.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
