using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Content;

/// <summary>
/// Stands in for an included file under an object marked <c>deferIncludes: true</c>: the file is
/// not read with the scene, only when <see cref="Build"/> is called, so a scene holding many large
/// alternatives (levels) loads just the one in use. The built root takes the stand-in's place among
/// its siblings. References of the file reach the ids of the scene that held it; the scene's own
/// references cannot reach into a file not built yet.
/// </summary>
public sealed class DeferredInclude : Component
{
    private SceneLoader? loader;
    private string fullPath = "";
    private BuildScope? scope;
    private FileChain? includer;
    private SceneObject? built;

    /// <summary>The included file as error lines name it (relative to the content root).</summary>
    public string File => loader?.DisplayName(fullPath) ?? "";

    /// <summary>True once a build was tried and failed; its errors were logged then.</summary>
    public bool Failed { get; private set; }

    internal void Prepare(SceneLoader loader, string fullPath, BuildScope scope, FileChain includer)
    {
        this.loader = loader;
        this.fullPath = fullPath;
        this.scope = scope;
        this.includer = includer;
    }

    /// <summary>
    /// Builds the file in place of the stand-in and returns its root (the same root on later calls);
    /// null, with the errors logged, when the file is broken or does not hold exactly one root.
    /// </summary>
    public SceneObject? Build()
    {
        if (built is not null) return built;
        if (loader is null || scope is null || includer is null || Failed) return null;
        var result = loader.LoadDeferred(fullPath, scope, includer);
        if (result.Ok && result.Roots.Count != 1)
            Log.Error($"{File}: an include built on demand holds exactly one root object, this one has {result.Roots.Count}");
        if (!result.Ok || result.Roots.Count != 1)
        {
            foreach (var e in result.Errors)
                Log.Error(e.ToString());
            Failed = true;
            return null;
        }
        var root = result.Roots[0];
        var standIn = Transform;
        var parent = standIn.Parent;
        int index = standIn.GetSiblingIndex();
        var runtime = Object.Runtime;
        standIn.SetParent(null, worldPositionStays: false);
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.SetSiblingIndex(index);
        if (runtime is not null)
        {
            if (root.Runtime is null) runtime.Register(root);
            runtime.Destroy(Object);
        }
        built = root;
        return root;
    }
}
