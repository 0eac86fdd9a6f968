using System.Collections.Concurrent;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Reads scene, level and prefab files (YAML, format in content/FORMAT.md) into detached object
/// trees. Thread-safe: a load may run off the main thread, since nothing it builds belongs to a
/// runtime yet; asset providers are then called on that thread too. Never throws: every problem
/// of a file comes back as a <see cref="ContentError"/>, all in one pass.
/// </summary>
public sealed class SceneLoader
{
    // Parsed, not built: each instance is a fresh build. Checked against the file's time and size on first use in a load.
    private readonly ConcurrentDictionary<string, ParsedFile> prefabCache = new(StringComparer.Ordinal);

    public SceneLoader(string contentRoot, AssetResolver? assets = null)
    {
        ContentRoot = contentRoot;
        Assets = assets ?? new AssetResolver();
        fullRoot = Path.GetFullPath(contentRoot);
    }

    private readonly string fullRoot;

    /// <summary>Folder holding scenes.yaml, scenes/, levels/ and prefabs/.</summary>
    public string ContentRoot { get; }

    public AssetResolver Assets { get; }

    /// <summary>Loads a file, by path relative to the content root or absolute.</summary>
    public LoadResult LoadFile(string path) => LoadFile(path, null);

    /// <summary>Loads YAML text; <paramref name="fileName"/> names it in error lines and anchors relative includes.</summary>
    public LoadResult LoadText(string yaml, string fileName)
    {
        var full = FullPath(fileName);
        return Guarded(fileName, build => build.BuildScene(ParsedFile.FromText(yaml, full, fileName), null));
    }

    /// <summary>Reports <paramref name="progress"/> 0..1 while loading (for background loads).</summary>
    public LoadResult LoadFile(string path, IProgress<float>? progress)
    {
        var full = FullPath(path);
        var display = DisplayName(full);
        return Guarded(display, build =>
        {
            progress?.Report(0f);
            var file = ReadFile(full);
            if (file is null)
            {
                build.Error(new ContentError(display, 1, 1, "file not found"));
                return [];
            }
            return build.BuildScene(file, progress);
        });
    }

    /// <summary>
    /// Builds a template from content/prefabs/<paramref name="name"/>.yaml: one detached root, never active in a scene
    /// until spawned. A fresh build on every call.
    /// </summary>
    public LoadResult LoadPrefab(string name) => LoadPrefabFile(PrefabPath(name));

    internal LoadResult LoadPrefabFile(string fullPath)
    {
        var display = DisplayName(fullPath);
        return Guarded(display, build =>
        {
            var file = ReadPrefab(fullPath);
            if (file is null)
            {
                build.Error(new ContentError(display, 1, 1, "file not found"));
                return [];
            }
            return build.BuildPrefab(file, null) is { } root ? [root] : [];
        });
    }

    private LoadResult Guarded(string display, Func<SceneBuild, List<SceneObject>> body)
    {
        var build = new SceneBuild(this);
        List<SceneObject> roots = [];
        try
        {
            roots = body(build);
        }
        catch (Exception e)
        {
            // A bug of ours or a component's, never a reason to take the game down.
            build.Error(new ContentError(display, 1, 1, $"loading failed: {e}"));
        }
        return new LoadResult(roots, build.Errors);
    }

    // ---- Paths ----

    internal string FullPath(string path) => Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(fullRoot, path));

    internal string PrefabPath(string name) =>
        Path.GetFullPath(Path.Combine(fullRoot, "prefabs", name.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) ? name : name + ".yaml"));

    /// <summary>Includes are relative to the content root; "./" and "../" make them relative to the including file.</summary>
    internal string IncludePath(string path, string includingFile)
    {
        if (Path.IsPathRooted(path))
            return Path.GetFullPath(path);
        if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
            return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(includingFile) ?? fullRoot, path));
        return Path.GetFullPath(Path.Combine(fullRoot, path));
    }

    /// <summary>The name of a file in error lines: relative to the content root, with '/'.</summary>
    internal string DisplayName(string fullPath)
    {
        var relative = Path.GetRelativePath(fullRoot, fullPath);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return fullPath;
        return relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    // ---- Reading ----

    internal ParsedFile? ReadFile(string fullPath)
    {
        try
        {
            var text = File.ReadAllText(fullPath);
            return ParsedFile.FromText(text, fullPath, DisplayName(fullPath));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(fullPath, e);
        }
    }

    internal ParsedFile? ReadPrefab(string fullPath)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists)
                return null;
            var stamp = info.LastWriteTimeUtc;
            if (prefabCache.TryGetValue(fullPath, out var cached) && cached.Stamp == stamp && cached.Length == info.Length)
                return cached;
            var parsed = ParsedFile.FromText(File.ReadAllText(fullPath), fullPath, DisplayName(fullPath), stamp, info.Length);
            prefabCache[fullPath] = parsed;
            return parsed;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(fullPath, e);
        }
    }

    private ParsedFile Unreadable(string fullPath, Exception e)
    {
        var display = DisplayName(fullPath);
        return new ParsedFile(fullPath, display, null, [new ContentError(display, 1, 1, $"cannot read the file: {e.Message}")], default, -1);
    }
}
