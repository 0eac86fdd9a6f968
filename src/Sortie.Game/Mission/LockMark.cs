using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Mission;

/// <summary>
/// Shows a level tile as won (a ribbon), open, locked (a padlock) or not built yet (coming soon); the number
/// shows in every state. A click on a closed tile shakes it and asks the level selection to say
/// why, so a locked level never just ignores the player.
/// </summary>
public sealed class LockMark : Component
{
    /// <summary>The button whose state is shown; none takes the one on this object.</summary>
    public Button? button;

    /// <summary>Shown while locked (the padlock).</summary>
    public SceneObject? lockedLook;

    /// <summary>Shown once the level has been won.</summary>
    public SceneObject? wonLook;

    /// <summary>Shown while the level is not built yet.</summary>
    public SceneObject? comingSoonLook;

    /// <summary>The tile's number, dimmed while the tile is closed.</summary>
    public Label? numberText;

    /// <summary>The best medal won at the present difficulty.</summary>
    public Records.MedalBadge? medalBadge;

    /// <summary>The won ribbon's text: the best time at the present difficulty, or "WON" when none is kept.</summary>
    public Label? wonText;

    /// <summary>Takes the clicks that the closed tile's own button would ignore.</summary>
    public Button? closedHit;

    public Color openNumberColor = Color.White;
    public Color closedNumberColor = new(1f, 1f, 1f, 0.45f);
    public Color wonNumberColor = new(0.96f, 0.69f, 0.25f, 1f);
    public float shakeTime = 0.35f;
    public float shakeAmplitude = 9f;

    /// <summary>The level has content to play; set by the level selection.</summary>
    public bool built = true;

    /// <summary>The level has been won; set by the level selection.</summary>
    public bool won;

    /// <summary>The tile's level button number, from 1; set by the level selection.</summary>
    public int levelNumber;

    /// <summary>Told when a closed tile is clicked; set by the level selection.</summary>
    public LevelSelection? selection;

    private float shakeLeft;
    private Vector2 restPosition;
    private UIRect? rect;

    /// <summary>The tile can be played.</summary>
    public bool IsOpen => built && button != null && button.Interactable;

    protected override void OnCreate()
    {
        button ??= GetComponent<Button>();
        rect = GetComponent<UIRect>();
        if (closedHit != null) closedHit.Clicked += ClosedClicked;
    }

    // Each frame, because the level selection opens buttons by their flag alone.
    protected override void OnFrame()
    {
        if (button == null) return;
        bool open = IsOpen;
        Show(lockedLook, built && !open);
        Show(comingSoonLook, !built);
        Show(wonLook, open && won);
        Show(closedHit?.Object, !open);
        if (numberText != null) numberText.Color = !open ? closedNumberColor : won ? wonNumberColor : openNumberColor;
        if (shakeLeft > 0f && rect != null)
        {
            shakeLeft -= Time.UnscaledDelta;
            float k = Math.Max(shakeLeft, 0f) / shakeTime;
            rect.AnchoredPosition = restPosition + new Vector2(MathF.Sin(k * 40f) * shakeAmplitude * k, 0f);
        }
    }

    /// <summary>Shows the tile's record at the present difficulty, or none.</summary>
    public void ShowRecord(Records.LevelRecord? record)
    {
        medalBadge?.Show(record?.Medal ?? Records.Medal.None);
        if (wonText != null) wonText.Text = record is { } r ? Records.RaceTime.Format(r.Best) : "WON";
        // A record means a win, whatever an older save's win flag says.
        if (record is not null) won = true;
    }

    /// <summary>A short sideways shake: this tile cannot be played.</summary>
    public void Shake()
    {
        if (rect == null || shakeTime <= 0f) return;
        if (shakeLeft <= 0f) restPosition = rect.AnchoredPosition;
        shakeLeft = shakeTime;
    }

    private void ClosedClicked()
    {
        Shake();
        selection?.ShowUnavailable(levelNumber, built);
    }

    private static void Show(SceneObject? look, bool shown)
    {
        if (look != null && look.ActiveSelf != shown) look.SetActive(shown);
    }
}
