using Sortie.Engine.Diagnostics;
using Sortie.Engine.Content;

namespace Sortie.Engine.Core;

/// <summary>The ordered scene list (content/scenes.yaml): scene names and their files.</summary>
public sealed class SceneList
{
    public const string FileName = "scenes.yaml";

    public SceneList(IReadOnlyList<SceneEntry> entries) => Entries = entries;

    public IReadOnlyList<SceneEntry> Entries { get; }

    public static SceneList Empty { get; } = new([]);

    /// <summary>
    /// Reads the list; problems are error lines and give the entries that could be read. Without a
    /// content folder at all (a session built in code) the list is empty and nothing is wrong yet:
    /// asking it for a scene is the error.
    /// </summary>
    public static SceneList Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!Directory.Exists(contentRoot))
            return Empty;
        if (!File.Exists(path))
        {
            Log.Error($"{path}: the scene list is missing");
            return Empty;
        }
        var errors = new List<ContentError>();
        var entries = new List<SceneEntry>();
        foreach (var (entry, _) in SceneListCheck.Read(path, path, errors))
            entries.Add(entry);
        foreach (var e in errors)
            Log.Error(e.ToString());
        return new SceneList(entries);
    }
}

public readonly record struct SceneEntry(string Name, string File);
