/*
 * Keeps the test support project out of the game in two ways: by following project references in
 * the source from each shipped project, and by reading the dependency list of the built
 * executable. The first needs the repository's source tree, found by climbing from the test
 * binaries; the second needs sortie.deps.json beside them.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace Sortie.Launcher.Tests;

/// <summary>The shipped game carries none of the test plumbing.</summary>
public sealed class ShippedProjectsTests
{
    private const string TestPlumbing = "Sortie.Engine.Testing";

    /// <summary>
    /// "Sortie" must stay first: the closing check skips one entry and expects the rest to be
    /// exactly what the executable reaches.
    /// </summary>
    private static readonly string[] Shipped =
        ["Sortie", "Sortie.Autopilot", "Sortie.Game", "Sortie.Packages", "Sortie.Engine", "Sortie.Engine.Desktop"];

    [Fact]
    public void No_shipped_project_reaches_the_test_plumbing()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        foreach (var project in Shipped)
        {
            var reached = Reachable(Path.Combine(src, project, project + ".csproj"));
            Assert.DoesNotContain(TestPlumbing, reached);
        }
        // The walk itself finds references: the executable reaches every other shipped project.
        Assert.Equal(Shipped.Skip(1).Order(), Reachable(Path.Combine(src, "Sortie", "Sortie.csproj")).Order());
    }

    [Fact]
    public void The_built_game_lists_no_test_plumbing_among_its_dependencies()
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sortie.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name.Split('/')[0]).ToList();
        // Finding a known library first shows that the list was read properly, so the absence
        // checked next means something.
        Assert.Contains("Sortie.Autopilot", libraries);
        Assert.DoesNotContain(TestPlumbing, libraries);
    }

    /// <summary>Names of the projects <paramref name="csproj"/> references, directly or through others.</summary>
    private static HashSet<string> Reachable(string csproj)
    {
        var seen = new HashSet<string>();
        var pending = new Stack<string>([Path.GetFullPath(csproj)]);
        while (pending.Count > 0)
        {
            var path = pending.Pop();
            foreach (var reference in XDocument.Load(path).Descendants("ProjectReference"))
            {
                // Include is relative to the folder of the project that holds it, not to the
                // working folder.
                var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, reference.Attribute("Include")!.Value));
                // A project is queued only when its name is new, so shared references are followed
                // once and a cycle comes to an end.
                if (seen.Add(Path.GetFileNameWithoutExtension(target))) pending.Push(target);
            }
        }
        return seen;
    }

    private static string RepositoryRoot()
    {
        // Past the top folder Parent is null, which ends the climb and fails the assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Sortie.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }
}
