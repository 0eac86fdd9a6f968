namespace Sortie.Engine.Content;

/// <summary>
/// Validates content without running it: what <c>sortie check</c> prints. A folder is checked file
/// by file: scenes.yaml as the scene list, files under prefabs/ as prefabs, files that another file
/// includes through that file (their references may point into it), every other file as a scene.
/// </summary>
public static class ContentChecker
{
    public static IReadOnlyList<ContentError> Check(string path) => Check(path, null);

    /// <param name="assets">The providers asset values are checked against (no kinds when null).</param>
    public static IReadOnlyList<ContentError> Check(string path, AssetResolver? assets)
    {
        try
        {
            return CheckPath(path, assets);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Loads catch their own failures; this is what the walk around them might still throw.
            return [new ContentError(path, 1, 1, $"checking failed: {e.GetType().Name}: {Diagnostics.LogText.Preview(e.Message)}")];
        }
    }

    private static IReadOnlyList<ContentError> CheckPath(string path, AssetResolver? assets)
    {
        bool isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path))
            return [new ContentError(path, 1, 1, "no such file or folder")];
        var full = Path.GetFullPath(path);
        var root = FindContentRoot(isFolder ? full : Path.GetDirectoryName(full)!);
        var loader = new SceneLoader(root, assets) { DeferIncludes = false };
        var prefabs = Path.Combine(root, "prefabs") + Path.DirectorySeparatorChar;
        var sceneList = Path.Combine(root, "scenes.yaml");
        var inputBindings = Path.Combine(root, Input.InputBindingFile.FileName);

        var targets = isFolder ? YamlFilesUnder(full) : [full];
        var includers = IncludersOf(loader, root, prefabs, sceneList);
        var errors = new List<ContentError>();
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in targets)
        {
            if (string.Equals(file, sceneList, StringComparison.Ordinal))
                errors.AddRange(SceneListCheck.Check(file, loader.DisplayName(file)));
            else if (string.Equals(file, inputBindings, StringComparison.Ordinal))
                errors.AddRange(Input.InputBindingFile.Load(file, new Input.InputMapping()));
            else if (file.StartsWith(prefabs, StringComparison.Ordinal))
                errors.AddRange(loader.LoadPrefabFile(file).Errors);
            else
            {
                foreach (var top in Outermost(file, includers))
                    if (loaded.Add(top))
                        errors.AddRange(loader.LoadFile(top).Errors);
            }
        }

        var shownRoot = Path.GetRelativePath(Environment.CurrentDirectory, root);
        if (shownRoot.StartsWith("..", StringComparison.Ordinal)) shownRoot = root;
        var result = new List<ContentError>();
        var seen = new HashSet<ContentError>();
        foreach (var e in errors)
        {
            if (!seen.Add(e)) continue;
            var shown = Path.IsPathRooted(e.File) || shownRoot == "." ? e.File : Path.Join(shownRoot, e.File).Replace(Path.DirectorySeparatorChar, '/');
            result.Add(e with { File = shown });
        }
        return result;
    }

    /// <summary>The folder with scenes.yaml at or above <paramref name="start"/>; else the folder above a prefabs/, levels/ or scenes/ folder; else the start.</summary>
    public static string FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scenes.yaml")))
                return dir.FullName;
        for (var dir = new DirectoryInfo(start); dir?.Parent is not null; dir = dir.Parent)
            if (dir.Name is "prefabs" or "levels" or "scenes")
                return dir.Parent.FullName;
        return Path.GetFullPath(start);
    }

    private static List<string> YamlFilesUnder(string folder)
    {
        // Linked folders are not entered: a link back up would list the same files forty times over.
        var found = new System.IO.Enumeration.FileSystemEnumerable<string>(folder,
            (ref System.IO.Enumeration.FileSystemEntry e) => e.ToFullPath(),
            new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 })
        {
            ShouldIncludePredicate = (ref System.IO.Enumeration.FileSystemEntry e) =>
                !e.IsDirectory && e.FileName.EndsWith(".yaml", StringComparison.Ordinal),
            ShouldRecursePredicate = (ref System.IO.Enumeration.FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
        };
        var files = found.Select(Path.GetFullPath).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>For each file that some content file includes, the files including it.</summary>
    private static Dictionary<string, List<string>> IncludersOf(SceneLoader loader, string root, string prefabs, string sceneList)
    {
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in YamlFilesUnder(root))
        {
            if (file == sceneList || file.StartsWith(prefabs, StringComparison.Ordinal))
                continue;
            if (loader.ReadFile(file)?.Root?.Get("objects") is not { IsSequence: true } objects)
                continue;
            foreach (var included in IncludesIn(objects, loader, file))
            {
                if (!map.TryGetValue(included, out var list))
                    map[included] = list = [];
                if (!list.Contains(file)) list.Add(file);
            }
        }
        return map;
    }

    private static IEnumerable<string> IncludesIn(YamlNode objects, SceneLoader loader, string file)
    {
        foreach (var entry in objects.Items)
        {
            if (!entry.IsMapping) continue;
            // A path that cannot be included is reported when the file is loaded.
            if (entry.Get("include") is { IsScalar: true, IsNull: false } include && loader.IncludePath(include.Value, file, out _) is { } path)
                yield return path;
            if (entry.Get("children") is { IsSequence: true } children)
                foreach (var nested in IncludesIn(children, loader, file))
                    yield return nested;
        }
    }

    private static IEnumerable<string> Outermost(string file, Dictionary<string, List<string>> includers)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        stack.Push(file);
        while (stack.Count > 0)
        {
            var f = stack.Pop();
            if (!visited.Add(f)) continue;
            if (includers.TryGetValue(f, out var outer) && outer.Any(o => !visited.Contains(o)))
            {
                foreach (var o in outer) stack.Push(o);
            }
            else
                yield return f;
        }
    }
}
