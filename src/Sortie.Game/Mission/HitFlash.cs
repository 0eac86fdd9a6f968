using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Settings;

namespace Sortie.Game.Mission;

/// <summary>
/// A red flash at the screen's edges with a thump when the player is hit. It fades in real time,
/// so a hit that ends the mission does not leave the screen red behind the lose dialog.
/// </summary>
public sealed class HitFlash : Component
{
    /// <summary>The vignette; its alpha is the flash.</summary>
    public CanvasGroup? group;
    public SoundSource? thump;

    /// <summary>Alpha right after a hit.</summary>
    public float strength = 0.9f;

    /// <summary>Seconds of real time to fade out.</summary>
    public float fade = 0.6f;

    private float left;
    private float peak;

    /// <summary>Hits in this scene (for tests).</summary>
    public int Flashes { get; private set; }

    protected override void OnStart()
    {
        if (group != null) group.Alpha = 0f;
    }

    public void Flash()
    {
        Flashes++;
        left = fade;
        peak = Accessibility.ReduceFlashing(Runtime) ? strength * Accessibility.ReducedFlash : strength;
        if (group != null) group.Alpha = peak;
        thump?.Play();
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDelta;
        if (group != null) group.Alpha = left > 0f && fade > 0f ? peak * left / fade : 0f;
    }
}
