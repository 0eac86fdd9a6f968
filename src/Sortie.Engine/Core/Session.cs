using Sortie.Engine.Audio;
using Sortie.Engine.Content;
using Sortie.Engine.Rendering;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Core;

/// <summary>
/// One run of the game: a runtime with its content, saved settings and scene list. Hosts (headless,
/// window) create a session and drive <see cref="Runtime.Frame"/>.
/// </summary>
public sealed class Session
{
    public Session(SessionOptions options)
    {
        Options = options;
        Runtime = new Runtime(options.RandomSeed) { DevMode = options.Dev };
        Loader = new SceneLoader(options.ContentRoot);
        Loader.Assets.Register("clip", SynthClips.Get);
        Loader.Assets.Register("texture", ProceduralTextures.Get);
        Runtime.Settings = options.Settings
            ?? (options.DataDirectory is { } data ? SettingsStore.Open(data) : new SettingsStore());
        Input.InputBindingFile.LoadWithSettings(options.ContentRoot, Runtime.Input.Mapping, Runtime.Settings);
        Runtime.Scenes = new SceneManager(Runtime, Loader, SceneList.Load(options.ContentRoot));
    }

    public SessionOptions Options { get; }
    public Runtime Runtime { get; }
    public SceneLoader Loader { get; }
    public SceneManager Scenes => Runtime.Scenes;
}
