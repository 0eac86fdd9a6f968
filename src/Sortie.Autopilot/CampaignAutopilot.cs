using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Autopilot;

/// <summary>
/// Plays level after level with the <see cref="LevelAutopilot"/>: after each win it clicks NEXT
/// LEVEL on the win dialog, as a player would, until a level is not won or no built level follows.
/// Call <see cref="BeforeFrame"/> before every frame until <see cref="Done"/>.
/// </summary>
public sealed class CampaignAutopilot(Runtime runtime, int maxLevels = int.MaxValue)
{
    private readonly InterfaceTap tap = new();
    private readonly List<LevelRunResult> results = new();
    private LevelAutopilot? level;
    private GameManager? finishedLevel;
    private double settled;

    public IReadOnlyList<LevelRunResult> Results => results;

    public bool Done { get; private set; }

    public bool AllWon => Done && results.Count > 0 && results.TrueForAll(r => r.Won);

    public void BeforeFrame()
    {
        if (Done) return;
        if (tap.Busy)
        {
            tap.Up(runtime);
            return;
        }
        if (level == null)
        {
            var gm = GameManager.instance;
            if (finishedLevel != null)
            {
                if (gm == null || gm == finishedLevel) ClickNextWhenSettled();
                else finishedLevel = null;
                return;
            }
            level = new LevelAutopilot(runtime);
        }
        level.BeforeFrame();
        if (!level.Done) return;

        results.Add(level.Result());
        var playedGm = GameManager.instance;
        level = null;
        if (!results[^1].Won || results.Count >= maxLevels || playedGm == null || !playedGm.HasLevel(playedGm.levelNo + 1))
        {
            Done = true;
            return;
        }
        finishedLevel = playedGm;
        settled = 0;
    }

    private void ClickNextWhenSettled()
    {
        // Only the old scene's win dialog is clicked; once the next scene loads a new controller appears.
        var next = UIManager.instance?.Next;
        if (next == null || GameManager.instance != finishedLevel) return;
        settled += runtime.Time.UnscaledDelta;
        if (settled < LevelAutopilot.DialogSettle) return;
        if (tap.Down(runtime, next) is { } problem)
        {
            results.Add(new LevelRunResult(finishedLevel!.levelNo + 2, AutopilotOutcome.Failed, "NEXT LEVEL: " + problem, 0, 0, 0));
            Done = true;
        }
        else
        {
            settled = double.NegativeInfinity;   // clicked once; wait for the load
        }
    }
}
