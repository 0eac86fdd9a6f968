/*
 * Reads the ordered list of scenes and checks it, collecting errors instead of throwing on bad
 * content. Read loads the text and passes the file's folder to Parse, which walks the map, then
 * each entry, and returns a SceneList holding both the entries and the errors. Entries with some
 * kinds of error are still listed, so check Ok before relying on Scenes.
 */
namespace Sortie.Engine.Content;

/// <summary>
/// The ordered scene list, content/scenes.yaml: <c>scenes:</c> a list of <c>{ name, file }</c>,
/// files relative to the content root. Names are unique; every file must exist.
/// </summary>
public sealed class SceneList
{
    private SceneList(IReadOnlyList<SceneListEntry> scenes, IReadOnlyList<ContentError> errors)
    {
        Scenes = scenes;
        Errors = errors;
    }

    public IReadOnlyList<SceneListEntry> Scenes { get; }
    public IReadOnlyList<ContentError> Errors { get; }
    public bool Ok => Errors.Count == 0;

    /// <summary>Reads a scene list file; its folder is the content root the scene files are checked against.</summary>
    public static SceneList Read(string path, string? displayName = null)
    {
        displayName ??= path;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // I/O and access failures become an error in the result; other exceptions reach the
            // caller.
            return new SceneList([], [new ContentError(displayName, 1, 1, $"cannot read the scene list: {e.Message}")]);
        }
        // The path is made absolute first, because a bare "scenes.yaml" has no directory part to
        // use as the content root.
        return Parse(text, displayName, Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Parses scene list text; scene files are checked for existence only when <paramref name="contentRoot"/> is given.</summary>
    public static SceneList Parse(string yaml, string fileName, string? contentRoot)
    {
        var errors = new List<ContentError>();
        var scenes = new List<SceneListEntry>();
        var root = YamlReader.Parse(yaml, fileName, errors);
        if (root is null || root.IsNull)
        {
            // Added only when the parser reported nothing, so a syntax error is not followed by a
            // misleading "empty" message.
            if (errors.Count == 0) errors.Add(new ContentError(fileName, 1, 1, "the scene list is empty"));
            return new SceneList(scenes, errors);
        }
        if (!root.IsMapping)
        {
            errors.Add(root.Error("the scene list is a map with 'format' and 'scenes'"));
            return new SceneList(scenes, errors);
        }
        YamlNode? list = null;
        foreach (var (key, value) in root.Entries)
        {
            if (key.Value == "scenes") list = value;
            else if (key.Value == "format")
            {
                if (!value.IsScalar || value.Value != "1")
                    errors.Add(value.Error($"unsupported format {value.Describe()} (this loader reads format 1)"));
            }
            else errors.Add(key.Error($"unknown key '{key.Value}' (the scene list has 'format' and 'scenes')"));
        }
        if (list is null || !list.IsSequence)
        {
            // With no 'scenes' key there is no node to point at, so the error goes to the root
            // map.
            errors.Add((list ?? root).Error("'scenes' is a list of { name, file } entries"));
            return new SceneList(scenes, errors);
        }
        var names = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var item in list.Items)
        {
            var name = item.Get("name");
            var file = item.Get("file");
            if (!item.IsMapping || name is null || file is null || !name.IsScalar || name.IsNull || !file.IsScalar || file.IsNull)
            {
                errors.Add(item.Error("a scene entry is { name: Name, file: path/of/Scene.yaml }"));
                continue;
            }
            foreach (var (key, _) in item.Entries)
                if (key.Value is not ("name" or "file"))
                    errors.Add(key.Error($"unknown key '{key.Value}' on a scene entry"));
            // TryAdd leaves the first entry in place, so the message can give the line where the
            // name first appeared. Names differing only in case count as different.
            if (!names.TryAdd(name.Value, name))
                errors.Add(name.Error($"duplicate scene name '{name.Value}' (first at line {names[name.Value].Line})"));
            if (contentRoot is not null && !File.Exists(Path.Combine(contentRoot, file.Value)))
                errors.Add(file.Error($"scene file '{file.Value}' not found"));
            // Reached also after a duplicate name, a missing file or an unknown key; only entries
            // without a usable name and file are left out.
            scenes.Add(new SceneListEntry(name.Value, file.Value));
        }
        return new SceneList(scenes, errors);
    }
}
