using Sortie.Engine.Content;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

/// <summary>
/// The ordered scene list and scene loading of one runtime. Loading replaces the scene: every
/// object is destroyed except roots marked to survive loads; class-wide fields are untouched.
/// A background load reads and builds off the main thread and swaps at the end of a frame.
/// Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private SceneLoadOperation? pending;
    private Task<LoadResult>? pendingTask;

    internal SceneManager(Runtime runtime, SceneLoader loader, SceneList list)
    {
        this.runtime = runtime;
        Loader = loader;
        List = list;
    }

    public SceneLoader Loader { get; }

    public SceneList List { get; set; }

    public int Count => List.Entries.Count;

    public string? ActiveSceneName { get; private set; }

    public int ActiveSceneIndex => ActiveSceneName is null ? -1 : IndexOf(ActiveSceneName);

    /// <summary>Raised after a new scene has been swapped in (its objects have had their creation callbacks).</summary>
    public event Action<string>? SceneLoaded;

    public string? NameAt(int index) => index >= 0 && index < Count ? List.Entries[index].Name : null;

    public int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (List.Entries[i].Name == name) return i;
        return -1;
    }

    /// <summary>Loads a scene now. False (with error lines) when it is unknown or its file is broken; the old scene then stays.</summary>
    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene list");
            return false;
        }
        var result = Loader.LoadFile(List.Entries[index].File);
        return Swap(name, result);
    }

    public bool Load(int index)
    {
        var name = NameAt(index);
        if (name is null)
        {
            Log.Error($"No scene at position {index} of the scene list");
            return false;
        }
        return Load(name);
    }

    /// <summary>Replaces the scene with objects built from YAML text (tests, tools).</summary>
    public bool LoadText(string yaml, string sceneName, string fileName = "scene.yaml") =>
        Swap(sceneName, Loader.LoadText(yaml, fileName));

    /// <summary>
    /// Loads in the background. The file is read and built on a worker thread; the swap happens on
    /// the main thread at the end of a later frame, after which <see cref="SceneLoadOperation.IsDone"/>
    /// is true. A second request while one is pending replaces the first.
    /// </summary>
    public SceneLoadOperation LoadInBackground(string name)
    {
        var op = new SceneLoadOperation(name);
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene list");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        var file = List.Entries[index].File;
        var progress = new Progress(op);
        pending = op;
        pendingTask = Task.Run(() => Loader.LoadFile(file, progress));
        return op;
    }

    public SceneLoadOperation LoadInBackground(int index)
    {
        var name = NameAt(index);
        if (name is not null) return LoadInBackground(name);
        Log.Error($"No scene at position {index} of the scene list");
        return new SceneLoadOperation($"#{index}") { Failed = true, IsDone = true };
    }

    /// <summary>True while a background load is in progress.</summary>
    public bool IsLoading => pending is not null;

    /// <summary>Swaps in a finished background load. Called by the runtime at the end of each frame.</summary>
    internal void Update()
    {
        if (pendingTask is null || !pendingTask.IsCompleted) return;
        var op = pending!;
        var task = pendingTask;
        pending = null;
        pendingTask = null;
        LoadResult result;
        if (task.IsCompletedSuccessfully)
            result = task.Result;
        else
            result = new LoadResult([], [new ContentError(op.SceneName, 0, 0, task.Exception?.InnerException?.Message ?? "load failed")]);
        op.Failed = !Swap(op.SceneName, result);
        op.IsDone = true;
    }

    /// <summary>Waits until a pending background load has been built, without swapping it in (that stays at a frame end).</summary>
    public bool WaitForBackgroundBuild(TimeSpan timeout) => pendingTask is null || pendingTask.Wait(timeout);

    /// <summary>Waits for a pending background load and swaps it in now (headless tools and tests).</summary>
    public void FinishPendingLoad()
    {
        pendingTask?.Wait();
        Update();
    }

    private bool Swap(string name, LoadResult result)
    {
        if (!result.Ok)
        {
            foreach (var e in result.Errors)
                Log.Error(e.ToString());
            Log.Error($"Scene '{name}' failed to load");
            return false;
        }
        runtime.ClearScene();
        runtime.Input.ReleaseAll();
        ActiveSceneName = name;
        runtime.AddRange(result.Roots);
        Log.Info($"Loaded scene {name}");
        SceneLoaded?.Invoke(name);
        return true;
    }

    private sealed class Progress(SceneLoadOperation op) : IProgress<float>
    {
        public void Report(float value) => op.Progress = value * 0.9f;
    }
}
