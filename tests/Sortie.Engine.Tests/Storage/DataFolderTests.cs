/*
 * Checks that an absolute XDG_DATA_HOME decides the data folder, while a missing, empty or
 * relative one falls back to .local/share under the home folder.
 */
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/sortie")]
    [InlineData(null, "/home/pilot/.local/share/sortie")]
    [InlineData("", "/home/pilot/.local/share/sortie")]
    [InlineData("relative/data", "/home/pilot/.local/share/sortie")]
    public void TheDefaultFolderFollowsXdgDataHome(string? xdgDataHome, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, "/home/pilot"));
}
