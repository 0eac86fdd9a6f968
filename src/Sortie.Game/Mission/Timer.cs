using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Settings;

namespace Sortie.Game.Mission;

/// <summary>The optional mission countdown; when it runs out the mission is lost at once.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class Timer : Component
{
    public float timeLeft = 300f;
    public bool stop = true;
    public Slider? timeSlider;
    /// <summary>Optional clock beside the bar, "MM:SS".</summary>
    public Label? clockLabel;
    [SceneField] private float minutes;
    [SceneField] private float seconds;
    // The clock text is rebuilt only when the shown second changes, not every frame.
    private int shownSeconds = int.MinValue;

    public float Minutes => minutes;
    public float Seconds => seconds;

    /// <summary>The time left as two-digit minutes and seconds, "05:09".</summary>
    public string ClockText => clockTexts.Get((int)minutes * 60 + (int)seconds);

    // Up to 100 minutes; each shown second's text is made once per run.
    private static readonly NumberTexts clockTexts = new(static s => $"{Pad(s / 60)}:{Pad(s % 60)}", 100 * 60);

    public void StartTimer(float from)
    {
        var stats = GameManager.instance?.levelStats;
        if (timeSlider != null && stats != null) timeSlider.MaxValue = stats.time * DifficultyFactors.InPlay.CountdownLength;
        // The bar is hidden until a countdown runs.
        if (timeSlider != null && !timeSlider.Object.ActiveSelf) timeSlider.Object.SetActive(true);
        stop = false;
        timeLeft = from;
        // Every second of the countdown will show once: make its texts at the start, not in play.
        clockTexts.Prepare(0, (int)MathF.Ceiling(from));
    }

    protected override void OnFrame()
    {
        if (stop) return;
        timeLeft -= Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(MathF.Floor(timeLeft % 60f), 59f);
        if (minutes < 0f)
        {
            minutes = 0f;
            seconds = 0f;
            stop = true;
            if (UIManager.instance != null)
                StartRoutine(UIManager.instance.GameOverUI(false, 0f, LossCause.Time));
        }
        if (timeSlider != null) timeSlider.Value = timeLeft;
        int whole = (int)(minutes * 60f + seconds);
        if (clockLabel != null && whole != shownSeconds)
        {
            shownSeconds = whole;
            clockLabel.Text = ClockText;
        }
    }

    private static string Pad(int v) => v.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
