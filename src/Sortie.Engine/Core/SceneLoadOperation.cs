namespace Sortie.Engine.Core;

/// <summary>A scene load in the background: done once the new scene has been swapped in on the main thread.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    private volatile float progress;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the load failed (unknown scene, broken file); <see cref="IsDone"/> is then true as well.</summary>
    public bool Failed { get; internal set; }

    public float Progress
    {
        get => IsDone ? 1f : progress;
        internal set => progress = Math.Clamp(value, 0f, 0.99f);
    }
}
