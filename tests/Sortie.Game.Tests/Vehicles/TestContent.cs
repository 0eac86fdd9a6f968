/*
 * Finds the content folder once, when the class is first used, by walking up from the test
 * binaries.
 */
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Vehicles;

/// <summary>The repository's content folder, so tests can spawn the shipped prefabs.</summary>
internal static class TestContent
{
    public static string Root { get; } = Find();

    public static HeadlessHost Host() => new(new SessionOptions { ContentRoot = Root });

    private static string Find()
    {
        // The scenes.yaml check keeps an unrelated folder named content from matching; the nearest
        // match wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "scenes.yaml"))) return content;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
