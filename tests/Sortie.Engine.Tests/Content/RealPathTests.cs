/*
 * Checks that ContentFiles.RealPath gives the same answer when it starts from a folder already
 * resolved as when it walks the whole path. Each case builds a small tree of folders and symbolic
 * links in a temporary directory, resolves the folder, then resolves the file both ways.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Tests.Content;

/// <summary>A walk that starts from a folder's known real path must end where the whole walk ends.</summary>
public sealed class RealPathTests
{
    /// <summary>
    /// The rows cover a folder that is itself a link, links met below it, a step up out of it, a
    /// link to itself, and last a file that is not under the given folder, where the known path
    /// must not be applied.
    /// </summary>
    [Theory]
    [InlineData("content", "content/prefabs/Crate.yaml")]
    [InlineData("content/prefabs", "content/prefabs/Crate.yaml")]
    [InlineData("content/prefabs", "content/prefabs/sub/Deep.yaml")]
    [InlineData("content/prefabs", "content/prefabs/linkedFile.yaml")]
    [InlineData("content/prefabs", "content/prefabs/../scenes/A.yaml")]
    [InlineData("content/prefabs", "content/prefabs/up/scenes/A.yaml")]
    [InlineData("content/prefabs", "content/prefabs/loop/x.yaml")]
    [InlineData("linkedContent", "linkedContent/prefabs/Crate.yaml")]
    [InlineData("linkedContent/prefabs", "linkedContent/prefabs/up/../prefabs/Crate.yaml")]
    [InlineData("content/scenes", "content/prefabs/Crate.yaml")]
    public void StartingFromAKnownFolderEndsWhereTheWholeWalkEnds(string folder, string file)
    {
        var root = Path.Combine(Path.GetTempPath(), "sortie-realpath-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "store", "prefabs", "sub"));
            Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
            File.WriteAllText(Path.Combine(root, "store", "prefabs", "Crate.yaml"), "");
            File.WriteAllText(Path.Combine(root, "content", "scenes", "A.yaml"), "");
            // The prefabs folder is a link out of the content folder; inside it, links up, to a file, and round.
            Directory.CreateSymbolicLink(Path.Combine(root, "content", "prefabs"), Path.Combine(root, "store", "prefabs"));
            // A relative link resolves from the folder that holds it, so from store/prefabs this
            // leads to the content folder under root.
            Directory.CreateSymbolicLink(Path.Combine(root, "store", "prefabs", "up"), "../../content");
            File.CreateSymbolicLink(Path.Combine(root, "store", "prefabs", "linkedFile.yaml"), "Crate.yaml");
            Directory.CreateSymbolicLink(Path.Combine(root, "store", "prefabs", "loop"), "loop");
            Directory.CreateSymbolicLink(Path.Combine(root, "linkedContent"), Path.Combine(root, "content"));
            var fullFolder = Path.Combine(root, folder);
            var fullFile = Path.Combine(root, file);

            var realFolder = ContentFiles.RealPath(fullFolder);

            Assert.NotNull(realFolder);
            // Only agreement is required: where a path leads nowhere, as through loop, both calls
            // must still give the same result.
            Assert.Equal(ContentFiles.RealPath(fullFile), ContentFiles.RealPath(fullFile, fullFolder, realFolder));
        }
        finally
        {
            // The recursive delete removes links without following them, so up and loop cannot
            // lead it astray.
            Directory.Delete(root, recursive: true);
        }
    }
}
