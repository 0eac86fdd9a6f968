using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>What loading a scene file built: detached root objects (not yet in a runtime) and every problem found.</summary>
public sealed class LoadResult
{
    public LoadResult(IReadOnlyList<SceneObject> roots, IReadOnlyList<ContentError> errors)
    {
        Roots = roots;
        Errors = errors;
    }

    public IReadOnlyList<SceneObject> Roots { get; }
    public IReadOnlyList<ContentError> Errors { get; }
    public bool Ok => Errors.Count == 0;
}
