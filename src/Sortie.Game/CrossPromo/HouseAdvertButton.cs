using Sortie.Engine.Audio;
using Sortie.Engine.Core;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// A screen's way into the house advert: shows its button while the catalogue's switch for this
/// screen is on and the picked game's media are cached, and opens the advert on a press. Once the
/// advert is gone (or did not come up) the screen gets back its own game-time scale and muted
/// sounds, so a pause or result dialog stays frozen behind it.
/// </summary>
public class HouseAdvertButton : Component
{
    public CrossPromo? promo;
    public PromoScreen screen;

    /// <summary>Shown only while the advert is allowed and ready; a child of this object.</summary>
    public SceneObject? button;

    private float timeScaleBefore = 1f;
    private readonly List<SoundSource> mutedBefore = new();
    private bool waitingForClose;

    /// <summary>Whether the catalogue lets this screen offer the advert and both its media are there (a video without its picture cannot be shown).</summary>
    public bool Offered =>
        promo != null && promo.IsAdvertReady && !promo.IsShowing && screen switch
        {
            PromoScreen.MainMenu => promo.isCP_MainMenu,
            PromoScreen.Selection => promo.isCP_Selection,
            PromoScreen.Pause => promo.isCP_Pause,
            PromoScreen.Success => promo.isCP_Success,
            PromoScreen.Failure => promo.isCP_Failure,
            _ => false,
        };

    protected override void OnEnable() => Refresh();

    protected override void OnFrame() => Refresh();

    protected override void OnDestroy() => StopWaiting();

    /// <summary>The button's action: opens the advert.</summary>
    public void Open()
    {
        if (promo == null || !Offered) return;
        timeScaleBefore = Time.Scale;
        mutedBefore.Clear();
        var sounds = AudioWorld.Of(Runtime);
        for (int i = 0; i < sounds.SourceCount; i++)
            if (sounds.SourceAt(i).Mute) mutedBefore.Add(sounds.SourceAt(i));
        promo.ShowHouseAds();
        if (promo.IsShowing)
        {
            waitingForClose = true;
            promo.Closed += OnClosed;
        }
        else
        {
            // No advert after all: undo the freeze and the muting it left behind.
            Restore();
        }
        Refresh();
    }

    private void OnClosed()
    {
        StopWaiting();
        Restore();
    }

    private void Restore()
    {
        if (Object.IsDestroyed) return;
        Time.Scale = timeScaleBefore;
        var sounds = AudioWorld.Of(Runtime);
        for (int i = 0; i < sounds.SourceCount; i++)
        {
            var source = sounds.SourceAt(i);
            if (ReferenceEquals(source, promo?.audioSource)) continue;
            source.Mute = mutedBefore.Contains(source);
        }
        mutedBefore.Clear();
    }

    private void StopWaiting()
    {
        if (!waitingForClose || promo is null) return;
        waitingForClose = false;
        promo.Closed -= OnClosed;
    }

    private void Refresh()
    {
        if (button is null) return;
        bool show = Offered;
        if (button.ActiveSelf != show) button.SetActive(show);
    }
}
