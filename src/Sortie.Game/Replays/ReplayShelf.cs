using Sortie.Engine.Diagnostics;

namespace Sortie.Game.Replays;

/// <summary>
/// The replays kept in one folder: each level's last run and its best win (the quickest), under
/// names of the game's own making. A replay that cannot be written is one error line.
/// </summary>
public sealed class ReplayShelf(string folder)
{
    /// <summary>The folder under the data folder.</summary>
    public const string FolderName = Engine.Storage.DataFolder.ReplaysFolderName;

    public string Folder { get; } = folder;

    public string LastPath(int storedLevel) => Path.Combine(Folder, $"level-{storedLevel + 1:00}-last{ReplayFile.Extension}");

    public string BestPath(int storedLevel) => Path.Combine(Folder, $"level-{storedLevel + 1:00}-best{ReplayFile.Extension}");

    /// <summary>
    /// Keeps <paramref name="run"/> as its level's last run, and as its best win when it is one and
    /// <paramref name="mayBeBest"/> (a run the player made alone).
    /// </summary>
    public void Keep(ReplayRun run, bool mayBeBest = true)
    {
        byte[] bytes = ReplayFile.ToBytes(run);
        try
        {
            Directory.CreateDirectory(Folder);
            Engine.Storage.AtomicFile.Write(LastPath(run.Level), bytes);
            if (mayBeBest && run.Outcome == ReplayOutcome.Won && BeatsBest(run))
                Engine.Storage.AtomicFile.Write(BestPath(run.Level), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot keep the replay of level {run.LevelButton} in {Folder}: {e.Message}");
        }
    }

    private bool BeatsBest(ReplayRun run)
    {
        string path = BestPath(run.Level);
        if (!File.Exists(path)) return true;
        try
        {
            var best = ReplayFile.Read(path);
            return best.Outcome != ReplayOutcome.Won || run.PlaySeconds < best.PlaySeconds;
        }
        catch (ReplayRefusedException e)
        {
            // One from an older build, or damaged: the new win takes its place.
            Log.Info(e.Message + "; the new win replaces it");
            return true;
        }
    }
}
