using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;

namespace Sortie.Game.Mission;

/// <summary>The menus' loading bar: its fill follows a background scene load.</summary>
internal static class LoadingBar
{
    public static void Follow(SceneLoadOperation? load, Picture? bar)
    {
        if (load is null) return;
        // The load goes on without a bar; the line tells the designer the dialog is not wired.
        if (bar == null) Log.Info("Async not loaded!");
        else bar.FillAmount = load.Progress;
    }
}
