using Sortie.Engine.Audio;
using Sortie.Engine.Content;
using Sortie.Engine.Rendering;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Core;

/// <summary>
/// One run of the game: a runtime with its content, saved settings and scene list. Hosts (headless,
/// window) create a session and drive it through a <see cref="FrameLoop"/>. The session owns the
/// runtime (and with it the physics world and the downloads), the host connection and the log file,
/// and disposes them in that order: running downloads stop and remove their partial files, the host
/// hears the game leave, the world's memory is returned, and the log records everything up to the end.
/// </summary>
public sealed class Session : IDisposable
{
    private bool disposed;

    public Session(SessionOptions options)
    {
        Options = options;
        if (options.OpenLogFile && options.DataDirectory is { } logFolder)
            DataFolder.OpenLog(logFolder);
        Runtime = new Runtime(options.RandomSeed) { DevMode = options.Dev };
        Loader = new SceneLoader(options.ContentRoot);
        Loader.Assets.Register("clip", SynthClipLibrary.Shared.Get);
        Loader.Assets.Register("texture", ProceduralTextures.Get);
        Runtime.Settings = options.Settings
            ?? (options.DataDirectory is { } data ? SettingsStore.Open(data) : new SettingsStore());
        // The store of the moment: a replay swaps in its own, and what it rebinds stays there.
        var runtime = Runtime;
        Input.InputBindingFile.LoadWithSettings(options.ContentRoot, Runtime.Input.Mapping, () => runtime.Settings);
        Runtime.Scenes = new SceneManager(Runtime, Loader, SceneList.Load(options.ContentRoot));
    }

    public SessionOptions Options { get; }
    public Runtime Runtime { get; }
    public SceneLoader Loader { get; }
    public SceneManager Scenes => Runtime.Scenes;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var host = Runtime.Host;
        Net.WebServices.End(Runtime);
        Runtime.Dispose();
        host.Dispose();
        if (Options.OpenLogFile) Diagnostics.Log.CloseFile();
    }
}
