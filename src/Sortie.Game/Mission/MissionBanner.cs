using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Mission;

/// <summary>
/// A short banner across the top of the play view: it pops in, holds, and fades, so the player
/// sees that an objective was reached, a vehicle handed over or a ring passed. A new banner
/// replaces the one showing. Runs in game time, so it waits while the game is paused.
/// </summary>
public sealed class MissionBanner : Component
{
    public Label? title;
    public Label? detail;

    /// <summary>Faded in and out; the banner is invisible while its alpha is 0.</summary>
    public CanvasGroup? group;

    /// <summary>Scaled from <see cref="popScale"/> to 1 as it appears.</summary>
    public Transform? panel;

    /// <summary>Played with each banner that asks for it.</summary>
    public SoundSource? chime;

    public float fadeIn = 0.15f;
    public float hold = 2.2f;
    public float fadeOut = 0.5f;
    public float popScale = 1.25f;

    /// <summary>The banner steps down to <see cref="lowY"/> while it would cover this (the objective marker and its distance).</summary>
    public UIRect? keepClearOf;

    /// <summary>Where the banner's top goes while its own place would cover <see cref="keepClearOf"/>, canvas units from the top.</summary>
    public float lowY = 400f;

    private float highY = float.NaN;

    private float shownFor = -1f;

    /// <summary>The heading shown last (for tests and logs).</summary>
    public string Heading => title?.Text ?? "";

    public bool Showing => shownFor >= 0f;

    protected override void OnStart() => Apply(0f, 1f);

    public void Show(string heading, string line, bool withSound = true)
    {
        if (title != null) title.Text = heading;
        if (detail != null) detail.Text = line;
        shownFor = 0f;
        Apply(0f, popScale);
        if (withSound) chime?.Play();
    }

    protected override void OnFrame()
    {
        if (shownFor < 0f) return;
        StayClear();
        shownFor += Time.DeltaTime;
        float t = shownFor;
        if (t < fadeIn)
        {
            float k = fadeIn > 0f ? t / fadeIn : 1f;
            Apply(k, popScale + (1f - popScale) * k);
        }
        else if (t < fadeIn + hold)
        {
            Apply(1f, 1f);
        }
        else if (t < fadeIn + hold + fadeOut)
        {
            Apply(1f - (t - fadeIn - hold) / fadeOut, 1f);
        }
        else
        {
            Apply(0f, 1f);
            shownFor = -1f;
        }
    }

    // Decided on what the last layout showed: a frame late at most, and it never settles on top of the marker.
    private void StayClear()
    {
        if (keepClearOf == null || panel == null || GetComponent<UIRect>() is not { } own) return;
        if (float.IsNaN(highY)) highY = own.AnchoredPosition.Y;
        var area = panel.Object.GetComponent<UIRect>();
        if (area is null || !keepClearOf.Object.ActiveInHierarchy) return;
        var (a, b) = (area.ScreenRect, keepClearOf.ScreenRect);
        if (!(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)) return;
        float y = own.AnchoredPosition.Y == highY ? lowY : highY;
        own.AnchoredPosition = new Vector2(own.AnchoredPosition.X, y);
    }

    private void Apply(float alpha, float scale)
    {
        if (group != null) group.Alpha = alpha;
        if (panel != null) panel.LocalScale = new Vector3(scale, scale, 1f);
    }
}
