using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Goes from one vehicle sandbox to another: the number keys 1, 2, ... open the scenes of
/// <see cref="scenes"/> in order, and <see cref="Open"/> is there for on-screen buttons.
/// </summary>
public sealed class SandboxSwitcher : Component
{
    public List<string> scenes = new();

    private static readonly string[] keys = ["Alpha1", "Alpha2", "Alpha3", "Alpha4", "Alpha5", "Alpha6", "Alpha7", "Alpha8", "Alpha9"];

    public void Open(string scene)
    {
        if (Runtime.Scenes.IsLoading || scene == Runtime.Scenes.ActiveSceneName) return;
        Runtime.Scenes.LoadInBackground(scene);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        for (int i = 0; i < scenes.Count && i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) Open(scenes[i]);
    }
}
