using System.Collections.Concurrent;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Content;

/// <summary>
/// Reads scene, level and prefab files (YAML, format in content/FORMAT.md) into detached object
/// trees. Thread-safe: a load may run off the main thread, since nothing it builds belongs to a
/// runtime yet; asset providers are then called on that thread too. Never throws: every problem
/// of a file comes back as a <see cref="ContentError"/>, all in one pass.
/// </summary>
public sealed class SceneLoader
{
    // Parsed, not built: each load builds afresh. Checked on first use in a load (see ReadFile).
    private readonly ConcurrentDictionary<string, ParsedFile> parsedCache = new(StringComparer.Ordinal);

    public SceneLoader(string contentRoot, AssetResolver? assets = null)
    {
        ContentRoot = contentRoot;
        Assets = assets ?? new AssetResolver();
        fullRoot = Path.GetFullPath(contentRoot);
        realRoot = ContentFiles.RealPath(fullRoot) ?? fullRoot;
    }

    private readonly string fullRoot;
    private readonly string realRoot;

    // Short texts shared by the files this loader parses (their trees stay in its cache anyway). A parse takes
    // the set and gives it back; one on another thread meanwhile starts its own.
    private SharedTexts? idleTexts;
    private const int SharedTextsLimit = 200_000;

    /// <summary>Folder holding scenes.yaml, scenes/, levels/ and prefabs/.</summary>
    public string ContentRoot { get; }

    public AssetResolver Assets { get; }

    /// <summary>The component types scene data may name; by default those of the registered game.</summary>
    public ComponentTypeRegistry Types { get; init; } = GameDescription.Registered.NewTypeRegistry();

    /// <summary>
    /// Whether objects marked <c>deferIncludes: true</c> leave their included children for later
    /// (<see cref="DeferredInclude"/>). Off for checking, which must build every file.
    /// </summary>
    public bool DeferIncludes { get; init; } = true;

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
        // Real paths throughout a load, so a link cannot disguise an include cycle.
        full = ContentFiles.RealPath(full) ?? full;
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

    /// <summary>Builds a deferred include into the scope of the scene that held it.</summary>
    internal LoadResult LoadDeferred(string fullPath, BuildScope scope, FileChain includer) =>
        Guarded(DisplayName(fullPath), build => build.BuildDeferred(fullPath, scope, includer));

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
            build.Error(new ContentError(display, 1, 1, $"loading failed: {e.GetType().Name} in {e.TargetSite?.DeclaringType?.Name}.{e.TargetSite?.Name}: {LogText.Preview(e.Message)}"));
        }
        return new LoadResult(roots, build.Errors);
    }

    // ---- Paths ----

    internal string FullPath(string path) => Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(fullRoot, path));

    internal string PrefabPath(string name) =>
        Path.GetFullPath(Path.Combine(fullRoot, "prefabs", name.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) ? name : name + ".yaml"));

    /// <summary>
    /// The real path of an include: relative to the content root; "./" and "../" make it relative to the including
    /// file. Null with the reason when it is no usable path or leads out of the content folder.
    /// </summary>
    internal string? IncludePath(string path, string includingFile, out string problem, Dictionary<string, string?>? realFolders = null)
    {
        string full;
        try
        {
            if (path.Contains('\0'))
                throw new ArgumentException("the path holds a NUL character");
            if (Path.IsPathRooted(path))
                full = Path.GetFullPath(path);
            else if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
                full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(includingFile) ?? fullRoot, path));
            else
                full = Path.GetFullPath(Path.Combine(fullRoot, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a usable path ({e.Message})";
            return null;
        }
        return Contained(full, fullRoot, out problem, realFolders);
    }

    /// <summary>The real path of a prefab by name, or null when the name leads out of the prefabs folder.</summary>
    internal string? PrefabRealPath(string name, out string problem, Dictionary<string, string?>? realFolders = null)
    {
        string full;
        try
        {
            if (name.Contains('\0'))
                throw new ArgumentException("the name holds a NUL character");
            full = PrefabPath(name);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{name}' is not a usable prefab name ({e.Message})";
            return null;
        }
        return Contained(full, Path.Combine(fullRoot, "prefabs"), out problem, realFolders);
    }

    /// <param name="realFolders">Real paths of folders already walked in this load, so that each is walked once.</param>
    private string? Contained(string full, string folder, out string problem, Dictionary<string, string?>? realFolders)
    {
        problem = "";
        string? walked;
        if (realFolders is null || !realFolders.TryGetValue(folder, out walked))
        {
            walked = ContentFiles.RealPath(folder);
            realFolders?.Add(folder, walked);
        }
        var real = walked is null ? ContentFiles.RealPath(full) : ContentFiles.RealPath(full, folder, walked);
        var realFolder = walked ?? folder;
        if (real is null)
        {
            problem = $"symbolic links loop on the way to {DisplayName(full)}";
            return null;
        }
        if (!ContentFiles.IsInside(real, realFolder))
        {
            problem = $"{DisplayName(full)} is outside the {(folder == fullRoot ? "content" : Path.GetFileName(folder))} folder";
            return null;
        }
        return real;
    }

    /// <summary>The name of a file in error lines: relative to the content root, with '/'.</summary>
    internal string DisplayName(string fullPath)
    {
        foreach (var root in (ReadOnlySpan<string>)[fullRoot, realRoot])
        {
            var relative = Path.GetRelativePath(root, fullPath);
            if (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
                return relative.Replace(Path.DirectorySeparatorChar, '/');
        }
        return fullPath;
    }

    // ---- Reading ----

    /// <summary>A file's time this close to the moment it was read may still change without its time moving (file times are coarse).</summary>
    private static readonly TimeSpan settleTime = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A scene, level or prefab file parsed, from the cache while the file is unchanged: same time and size,
    /// and, for a file written moments before it was read, the same text.
    /// </summary>
    internal ParsedFile? ReadFile(string fullPath)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists)
                return Directory.Exists(fullPath) ? Unreadable(fullPath, "a folder, not a file") : null;
            var stamp = info.LastWriteTimeUtc;
            long length = info.Length;
            bool settled = DateTime.UtcNow - stamp > settleTime;
            bool known = parsedCache.TryGetValue(fullPath, out var cached) && cached.Stamp == stamp && cached.Length == length;
            if (known && cached!.Text is null)
                return cached;
            var text = ContentFiles.TryRead(fullPath, out var problem, out bool missing);
            if (text is null)
                return missing ? null : Unreadable(fullPath, problem);
            if (known && text == cached!.Text)
            {
                if (settled) parsedCache[fullPath] = cached.WithoutText();
                return cached;
            }
            var texts = Interlocked.Exchange(ref idleTexts, null) ?? new SharedTexts();
            var parsed = ParsedFile.FromText(text, fullPath, DisplayName(fullPath), stamp, length, settled ? null : text, texts);
            if (texts.Count < SharedTextsLimit) Volatile.Write(ref idleTexts, texts);
            parsedCache[fullPath] = parsed;
            return parsed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Unreadable(fullPath, e.Message);
        }
    }

    internal ParsedFile? ReadPrefab(string fullPath) => ReadFile(fullPath);

    private ParsedFile Unreadable(string fullPath, string problem)
    {
        var display = DisplayName(fullPath);
        return new ParsedFile(fullPath, display, null, [new ContentError(display, 1, 1, problem)], default, -1);
    }
}
