/*
 * Validates the YAML file that lists scenes by name and file. Read parses it and turns each
 * well-formed item into an entry, adding problems to a list owned by the caller; Check runs Read,
 * then looks for each entry's file on disk and returns all the errors in source order. A fault in
 * the overall structure ends the reading with no entries, while a malformed item is only skipped,
 * so the items after it are still checked.
 */
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Reads and checks the scene list, content/scenes.yaml: <c>scenes:</c> a list of <c>{ name, file }</c>,
/// files relative to the content root. Names are unique; every file must exist. Read through the
/// same bounded reader as every other content file.
/// </summary>
internal static class SceneListCheck
{
    public static List<ContentError> Check(string path, string displayName)
    {
        var errors = new List<ContentError>();
        // The list's own folder is the content root: for /game/content/scenes.yaml, the entry
        // scenes/A.yaml is looked up as /game/content/scenes/A.yaml.
        var contentRoot = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var (entry, at) in Read(path, displayName, errors))
            if (!File.Exists(Path.Combine(contentRoot, entry.File)))
                errors.Add(at.Error($"scene file '{entry.File}' not found"));
        // Missing files are found after all the reading errors, so sorting by position is what
        // interleaves the two kinds.
        return errors.OrderBy(e => e.Line).ThenBy(e => e.Column).ToList();
    }

    /// <summary>The entries that could be read, each with the node of its file; every problem is added to <paramref name="errors"/>.</summary>
    public static List<(SceneEntry Entry, YamlNode File)> Read(string path, string displayName, List<ContentError> errors)
    {
        var entries = new List<(SceneEntry, YamlNode)>();
        var text = ContentFiles.TryRead(path, out var problem, out _);
        if (text is null)
        {
            errors.Add(new ContentError(displayName, 1, 1, $"cannot read the scene list: {problem}"));
            return entries;
        }
        var root = YamlReader.Parse(text, displayName, errors);
        if (root is null || root.IsNull)
        {
            // The parser reports into the same list, so the list must come in empty for this test
            // to mean that the parser found nothing wrong.
            if (errors.Count == 0) errors.Add(new ContentError(displayName, 1, 1, "the scene list is empty"));
            return entries;
        }
        if (!root.IsMapping)
        {
            errors.Add(root.Error("the scene list is a map with 'format' and 'scenes'"));
            return entries;
        }
        YamlNode? list = null;
        foreach (var (key, value) in root.Entries)
        {
            if (key.Value == "scenes") list = value;
            else if (key.Value == "format")
            {
                // The key is optional, and a wrong format does not stop the reading.
                if (!value.IsScalar || value.Value != "1")
                    errors.Add(value.Error($"unsupported format {value.Describe()} (this loader reads format 1)"));
            }
            else errors.Add(key.Error($"unknown key '{key.Value}' (the scene list has 'format' and 'scenes')"));
        }
        if (list is null || !list.IsSequence)
        {
            errors.Add((list ?? root).Error("'scenes' is a list of { name, file } entries"));
            return entries;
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
            if (!names.TryAdd(name.Value, name))
                errors.Add(name.Error($"duplicate scene name '{name.Value}' (first at line {names[name.Value].Line})"));
            entries.Add((new SceneEntry(name.Value, file.Value), file));
        }
        return entries;
    }
}
