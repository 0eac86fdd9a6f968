using Sortie.Engine.Content;

namespace Sortie.Engine.Core;

/// <summary>The ordered scene list and scene loading of one runtime. Main thread only.</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;

    internal SceneManager(Runtime runtime, SceneLoader loader)
    {
        this.runtime = runtime;
        Loader = loader;
    }

    public SceneLoader Loader { get; }

    public IReadOnlyList<string> SceneNames { get; internal set; } = [];

    public string? ActiveSceneName { get; private set; }

    public int ActiveSceneIndex => ActiveSceneName is null ? -1 : IndexOf(ActiveSceneName);

    public int IndexOf(string name)
    {
        for (int i = 0; i < SceneNames.Count; i++)
            if (SceneNames[i] == name) return i;
        return -1;
    }

    /// <summary>Loads a scene now. False (with error lines) when it does not exist or its file is broken; the old scene then stays.</summary>
    public bool Load(string name) => throw new NotImplementedException();

    public bool Load(int index) => throw new NotImplementedException();

    /// <summary>Loads in the background; the swap happens on the main thread in a later frame.</summary>
    public SceneLoadOperation LoadInBackground(string name) => throw new NotImplementedException();

    public SceneLoadOperation LoadInBackground(int index) => throw new NotImplementedException();

    internal Runtime Runtime => runtime;
}
