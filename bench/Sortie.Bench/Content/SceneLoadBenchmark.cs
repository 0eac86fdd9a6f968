/*
 * Times how long a SceneLoader takes to turn generated YAML into scene objects, once with a loader
 * kept from setup and once with a new loader per call. Setup registers the component types, writes
 * the content into a temporary folder and loads it once as a check; both benchmarks then read that
 * folder, and Cleanup deletes it. WriteContent and CountObjects also serve SceneLoadScaling, so a
 * change to the generated content shifts its table too.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Sortie.Engine.Content;

namespace Sortie.Bench.Content;

/// <summary>
/// Reading and building a generated scene of 2,000 objects: 400 units of three objects with
/// references between them, and 200 instances of a four-object prefab with an override each.
/// Target: at most 15 ms and 5 MB allocated (<see cref="Goals"/>).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    internal const string ScenePath = "scenes/Big.yaml";
    private string root = "";
    private SceneLoader warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The YAML names BenchMover and BenchLink, which live in this assembly, so it is
        // registered before the first load.
        Sortie.Engine.Core.GameDescription.Register(new() { ComponentAssemblies = [typeof(SceneLoadBenchmark).Assembly] });
        root = Path.Combine(Path.GetTempPath(), "sortie-bench-" + Guid.NewGuid().ToString("N"));
        WriteContent(root, 2000);
        warm = new SceneLoader(root);
        // This load also leaves the warm loader having read the scene and prefab before timing
        // starts. Objects are counted only if the load is Ok, and a wrong total stops the run.
        var check = warm.LoadFile(ScenePath);
        if (!check.Ok || CountObjects(check) != 2000)
            throw new InvalidOperationException($"benchmark scene is broken: {string.Join("\n", check.Errors)}");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    /// <summary>A loader that has read the prefab before, as in a running game.</summary>
    [Benchmark(Baseline = true)]
    public LoadResult LoadWarmLoader() => warm.LoadFile(ScenePath);

    /// <summary>
    /// The loader is made inside the timed call, so its construction and its first read of the
    /// prefab are measured too.
    /// </summary>
    [Benchmark]
    public LoadResult LoadFreshLoader() => new SceneLoader(root).LoadFile(ScenePath);

    /// <summary>
    /// A content folder whose <see cref="ScenePath"/> holds <paramref name="objects"/> objects (a multiple of
    /// 1,000): three-object units and four-object prefab instances, two units to each instance.
    /// </summary>
    internal static void WriteContent(string root, int objects)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "prefabs", "Crate.yaml"), CratePrefab);
        // For 2,000 objects this gives 400 * 3 + 200 * 4 = 2,000. The divisions drop remainders,
        // so a count that is not a multiple of 10 comes out short and fails the callers' checks.
        File.WriteAllText(Path.Combine(root, ScenePath), GenerateScene(units: objects / 5, crates: objects / 10));
    }

    private const string CratePrefab = """
            format: 1
            objects:
              - name: Crate
                id: crate
                components:
                  - BenchMover: { speed: 1, direction: [1, 0, 0], tint: "#884400" }
                  - BenchLink: { target: "@crate", turret: "@lid" }
                children:
                  - name: Lid
                    id: lid
                    position: [0, 1, 0]
                    components:
                      - BenchMover: { speed: 2 }
                  - name: Side
                    position: [1, 0, 0]
                  - name: Label
                    position: [0, 0, 1]
            """;

    private static string GenerateScene(int units, int crates)
    {
        var s = new StringBuilder("format: 1\nobjects:\n");
        for (int i = 0; i < units; i++)
        {
            // With $$ only double braces interpolate, so the YAML's single braces stay text. The
            // modulo wraps the references: of 400 units, unit 399 targets u0 and partners u6, so
            // none names a missing unit. The blank last line ends the entry with a newline, so the
            // next one starts on its own line.
            s.Append($$"""
                  - name: Unit{{i}}
                    id: u{{i}}
                    tag: Enemy
                    layer: 4
                    position: [{{i}}, 0, 2.5]
                    rotation: [0, 45, 0]
                    components:
                      - BenchMover: { speed: 3.5, direction: [0, 0, 1], tint: "#FF8800", mode: Patrol, waypoints: [[0, 0, 0], [1, 0, 1], [2, 0, 2]] }
                      - BenchLink: { target: "@u{{(i + 1) % units}}", turret: "@u{{i}}/Arm/Hand", partner: "@u{{(i + 7) % units}}:BenchMover" }
                    children:
                      - name: Arm
                        position: [0, 1, 0]
                        children:
                          - name: Hand
                            components:
                              - BenchMover: { speed: 1 }

                """);
        }
        for (int i = 0; i < crates; i++)
        {
            s.Append($$"""
                  - prefab: Crate
                    id: c{{i}}
                    position: [{{i}}, 0, -5]
                    overrides:
                      - path: Lid
                        component: BenchMover
                        fields: { speed: 9 }

                """);
        }
        return s.ToString();
    }

    /// <summary>
    /// Counts the roots and all their descendants with an explicit stack instead of recursion; the
    /// visiting order does not affect the total.
    /// </summary>
    internal static int CountObjects(LoadResult result)
    {
        int n = 0;
        var stack = new Stack<Sortie.Engine.Core.Transform>(result.Roots.Select(r => r.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return n;
    }
}
