using Sortie.Engine.Diagnostics;
using YamlDotNet.RepresentationModel;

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
        try
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(path))
                stream.Load(reader);
            var entries = new List<SceneEntry>();
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root
                || !root.Children.TryGetValue(new YamlScalarNode("scenes"), out var list) || list is not YamlSequenceNode seq)
            {
                Log.Error($"{path}:1:1: expected a 'scenes' list");
                return Empty;
            }
            foreach (var item in seq)
            {
                if (item is YamlMappingNode m
                    && m.Children.TryGetValue(new YamlScalarNode("name"), out var n) && n is YamlScalarNode { Value: { } name }
                    && m.Children.TryGetValue(new YamlScalarNode("file"), out var f) && f is YamlScalarNode { Value: { } file })
                    entries.Add(new SceneEntry(name, file));
                else
                    Log.Error($"{path}:{item.Start.Line}:{item.Start.Column}: a scene entry needs 'name' and 'file'");
            }
            return new SceneList(entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or YamlDotNet.Core.YamlException)
        {
            Log.Error($"{path}: cannot read the scene list: {e.Message}");
            return Empty;
        }
    }
}

public readonly record struct SceneEntry(string Name, string File);
