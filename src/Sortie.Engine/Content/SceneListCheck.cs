/*
 * Validates the scene list without loading any scene, and returns the errors found, so an empty
 * result means the list passed. Trouble with the overall shape (unreadable text, no map at the
 * top, no list under 'scenes') ends the check at once, because nothing below it could be judged.
 * After that, errors are collected entry by entry, so one run reports the mistakes of the whole
 * list.
 */
namespace Sortie.Engine.Content;

/// <summary>
/// Checks the scene list, content/scenes.yaml: <c>scenes:</c> a list of <c>{ name, file }</c>,
/// files relative to the content root. Names are unique; every file must exist.
/// </summary>
internal static class SceneListCheck
{
    public static List<ContentError> Check(string path, string displayName)
    {
        var text = ContentFiles.TryRead(path, out var problem, out _);
        if (text is null)
            return [new ContentError(displayName, 1, 1, $"cannot read the scene list: {problem}")];
        // The path is made absolute first, so a bare file name still yields a folder. That folder
        // is the content root for the entries below.
        var contentRoot = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var errors = new List<ContentError>();
        var root = YamlReader.Parse(text, displayName, errors);
        if (root is null || root.IsNull)
        {
            // A parse failure may leave no root and its own errors; only a list without such
            // errors is called empty.
            if (errors.Count == 0) errors.Add(new ContentError(displayName, 1, 1, "the scene list is empty"));
            return errors;
        }
        if (!root.IsMapping)
        {
            errors.Add(root.Error("the scene list is a map with 'format' and 'scenes'"));
            return errors;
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
            errors.Add((list ?? root).Error("'scenes' is a list of { name, file } entries"));
            return errors;
        }
        // Ordinal, so 'Menu' and 'menu' are two names. The node is kept to give the line of the
        // first use.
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
            if (!names.TryAdd(name.Value, name))
                errors.Add(name.Error($"duplicate scene name '{name.Value}' (first at line {names[name.Value].Line})"));
            // Also reached for a duplicate name, so one entry can report both errors. Only
            // existence is tested here; the scene is not opened.
            if (!File.Exists(Path.Combine(contentRoot, file.Value)))
                errors.Add(file.Error($"scene file '{file.Value}' not found"));
        }
        return errors;
    }
}
