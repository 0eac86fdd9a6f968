using Sortie.Engine.Content;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

/// <summary>
/// Runs a session without window or sound device, at a fixed 1/60 s per frame, so every
/// behaviour can be tested and replayed. Holds virtual buttons like a player would and captures
/// the log lines written meanwhile.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(SessionOptions? options = null)
    {
        Log = LogCapture.Start();
        Session = new Session(options ?? new SessionOptions());
    }

    public Session Session { get; }

    /// <summary>When true (the default) a pending background load is finished before the next frame, so runs repeat exactly.</summary>
    public bool FinishLoadsAtOnce { get; set; } = true;
    public Runtime Runtime => Session.Runtime;
    public LogCapture Log { get; }

    /// <summary>Loads a scene of the scene list now (background loads are finished at once).</summary>
    public bool LoadScene(string name) => Session.Scenes.Load(name);

    /// <summary>Replaces the scene with one built from YAML text; the errors, if any, are also logged.</summary>
    public bool LoadSceneText(string yaml, string sceneName = "Test") => Session.Scenes.LoadText(yaml, sceneName);

    /// <summary>Adds the objects of YAML text to the current scene and returns the result.</summary>
    public LoadResult AddFromText(string yaml, string fileName = "test.yaml")
    {
        var result = Session.Loader.LoadText(yaml, fileName);
        foreach (var e in result.Errors)
            Diagnostics.Log.Error(e.ToString());
        if (result.Ok)
            foreach (var root in result.Roots)
                Runtime.Add(root);
        return result;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s; a background scene load that is due is waited for, so runs repeat.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (FinishLoadsAtOnce && Session.Scenes.IsLoading)
                Session.Scenes.FinishPendingLoad();
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Hold(string button) => Runtime.Input.Press(button);

    public void Release(string button) => Runtime.Input.Release(button);

    /// <summary>Holds a button for one frame.</summary>
    public void Tap(string button)
    {
        Hold(button);
        Step();
        Release(button);
    }

    public SceneObject? Find(string name, bool includeInactive = true) => Runtime.Find(name, includeInactive);

    public void Dispose() => Log.Dispose();
}
