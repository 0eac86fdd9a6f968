using Sortie.Engine.Audio;
using Sortie.Engine.Content;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;
using Sortie.Engine.Rendering;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Core;

/// <summary>
/// One run of the game. The session builds the services of the run (the log file, the scene loader,
/// the saved settings, the scene list, the host connection) and hands the runtime what it needs when
/// it is made; hosts (headless, window) drive it through a <see cref="FrameLoop"/>. The session owns
/// the runtime (and with it the physics world and the downloads), the host connection and the log
/// file, and disposes them in that order: running downloads stop and remove their partial files, the
/// host hears the game leave, the world's memory is returned, and the log records everything up to the end.
/// </summary>
public sealed class Session : IDisposable
{
    private bool disposed;

    public Session(SessionOptions options)
    {
        Options = options;
        if (options.OpenLogFile && options.DataDirectory is { } logFolder)
            DataFolder.OpenLog(logFolder);
        Clips = options.Game.NewClipLibrary();
        Loader = new SceneLoader(options.ContentRoot) { Types = options.Game.NewTypeRegistry() };
        Loader.Assets.Register("clip", Clips.Get);
        Loader.Assets.Register("texture", ProceduralTextures.Get);
        var settings = options.Settings
            ?? (options.DataDirectory is { } data ? SettingsStore.Open(data) : new SettingsStore());
        Runtime = new Runtime(options.RandomSeed, settings, Loader, SceneList.Load(options.ContentRoot)) { DevMode = options.Dev };
        // The store of the moment: a replay swaps in its own, and what it rebinds stays there.
        var runtime = Runtime;
        Input.InputBindingFile.LoadWithSettings(options.ContentRoot, Runtime.Input.Mapping, () => runtime.Settings);
        if (options.HostAddress is { } address) Connect(address);
    }

    public SessionOptions Options { get; }
    public Runtime Runtime { get; }
    public SceneLoader Loader { get; }

    /// <summary>The session's sounds ("synth:" names), from the game's recipes.</summary>
    public SynthClipLibrary Clips { get; }
    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>
    /// Makes <paramref name="host"/> the runtime's host. The session owns it from now on and disposes
    /// it when it ends; the host it replaces is disposed now, so its connection and threads end with it.
    /// </summary>
    public void UseHost(HostInterop host)
    {
        var replaced = Runtime.Host;
        if (ReferenceEquals(replaced, host)) return;
        Runtime.UseHost(host);
        replaced.Dispose();
    }

    // Without a host, or when it cannot be reached, the game runs as outside its host.
    private void Connect(string address)
    {
        try
        {
            // Connecting logs "Host connected" itself.
            UseHost(HostInterop.Connect(address));
        }
        catch (HostException e)
        {
            // The reason names the address.
            Log.Error(e.Message);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var host = Runtime.Host;
        Net.WebServices.End(Runtime);
        Runtime.Dispose();
        host.Dispose();
        if (Options.OpenLogFile) Log.CloseFile();
    }
}
