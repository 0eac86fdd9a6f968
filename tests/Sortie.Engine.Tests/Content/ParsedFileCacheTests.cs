using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>A loader keeps scene, level and prefab files parsed, and must never build from a file that has changed since.</summary>
public sealed class ParsedFileCacheTests
{
    private static string Scene(string name) => $"format: 1\nobjects:\n  - name: {name}\n";

    private static string RootName(LoadResult r) => Assert.Single(r.Roots).Name;

    [Fact]
    public void AFileRewrittenAtOnceWithTheSameLengthIsReadAgain()
    {
        // Both writes fall within one tick of the file clock: time and size alike, only the text tells.
        using var content = new ContentFolder().Write("scenes/A.yaml", Scene("Old"));
        var path = Path.Combine(content.Root, "scenes/A.yaml");
        var stamp = File.GetLastWriteTimeUtc(path);
        Assert.Equal("Old", RootName(content.Load("scenes/A.yaml")));

        content.Write("scenes/A.yaml", Scene("New"));
        File.SetLastWriteTimeUtc(path, stamp);

        Assert.Equal("New", RootName(content.Load("scenes/A.yaml")));
    }

    [Fact]
    public void AnOldFileIsParsedOnceUntilItsTimeOrSizeChanges()
    {
        using var content = new ContentFolder()
            .Write("scenes/A.yaml", "format: 1\nobjects:\n  - include: levels/L.yaml\n")
            .Write("levels/L.yaml", Scene("Level"));
        var level = Path.Combine(content.Root, "levels/L.yaml");
        var longAgo = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(level, longAgo);
        var first = content.Loader.ReadFile(level);

        Assert.Same(first, content.Loader.ReadFile(level));
        Assert.Equal("Level", RootName(content.Load("scenes/A.yaml")));

        // An edit that keeps the old time but not the size, and one that keeps the size but not the time.
        content.Write("levels/L.yaml", Scene("Longer"));
        File.SetLastWriteTimeUtc(level, longAgo);
        Assert.Equal("Longer", RootName(content.Load("scenes/A.yaml")));
        content.Write("levels/L.yaml", Scene("Change"));
        File.SetLastWriteTimeUtc(level, longAgo.AddSeconds(1));
        Assert.Equal("Change", RootName(content.Load("scenes/A.yaml")));
    }

    [Fact]
    public void ABrokenEditIsReportedAndItsRepairReadAgain()
    {
        using var content = new ContentFolder().Write("scenes/A.yaml", Scene("Good"));
        Assert.True(content.Load("scenes/A.yaml").Ok);

        content.Write("scenes/A.yaml", "format: 1\nobjects: [\n");
        Assert.False(content.Load("scenes/A.yaml").Ok);
        File.Delete(Path.Combine(content.Root, "scenes/A.yaml"));
        Assert.Contains("file not found", Assert.Single(content.Load("scenes/A.yaml").Errors).Message);

        content.Write("scenes/A.yaml", Scene("Mend"));
        Assert.Equal("Mend", RootName(content.Load("scenes/A.yaml")));
    }
}
