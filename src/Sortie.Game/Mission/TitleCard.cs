using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Mission;

/// <summary>The opening scene's title card: fades in, and a bar fills over the time before the menu.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class TitleCard : Component
{
    /// <summary>Faded in from transparent over <see cref="fadeIn"/> seconds.</summary>
    public CanvasGroup? group;

    /// <summary>Filled from empty to full over <see cref="duration"/> seconds.</summary>
    public Picture? bar;

    public float fadeIn = 1f;

    /// <summary>Should match the opening scene's wait before it leads on.</summary>
    public float duration = 6f;

    private double startTime;

    protected override void OnStart()
    {
        startTime = Time.Now;
        Apply(0f);
    }

    protected override void OnFrame() => Apply((float)(Time.Now - startTime));

    private void Apply(float elapsed)
    {
        if (group != null) group.Alpha = fadeIn > 0f ? Math.Clamp(elapsed / fadeIn, 0f, 1f) : 1f;
        if (bar != null) bar.FillAmount = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
    }
}
