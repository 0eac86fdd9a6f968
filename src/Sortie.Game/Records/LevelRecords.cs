using System.Globalization;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Game.Records;

/// <summary>
/// Best and last winning times per level and difficulty, kept in the saved settings beside the
/// player's other choices ("Record.Normal.Level3"). A damaged entry is moved under "SetAside." with
/// its text unchanged, so a record is never silently lost nor read as a time the player never made.
/// </summary>
public static class LevelRecords
{
    public const string SetAsidePrefix = "SetAside.";

    private const int LevelCount = LevelCatalogue.Count;
    private static readonly Difficulty[] difficulties = Enum.GetValues<Difficulty>();

    public static string Key(Difficulty difficulty, int storedLevel) =>
        string.Create(CultureInfo.InvariantCulture, $"Record.{difficulty}.Level{storedLevel + 1}");

    /// <summary>The record of a level, or null when it has never been won at this difficulty (or its entry is damaged).</summary>
    public static LevelRecord? Read(SettingsStore store, Difficulty difficulty, int storedLevel) =>
        LevelRecord.Parse(store.GetString(Key(difficulty, storedLevel)));

    /// <summary>Keeps a win of <paramref name="seconds"/> and says what it earned.</summary>
    public static WinRecord SaveWin(SettingsStore store, Difficulty difficulty, int storedLevel, float seconds, MedalTimes medals)
    {
        SetAsideDamaged(store);
        var medal = medals.For(seconds);
        if (!LevelRecord.IsPlausible(seconds))
        {
            // A clock gone wrong must not leave a record that the next start would have to set aside.
            Log.Error($"Records: a win of {seconds} s on level {storedLevel + 1} is not a time a level takes; not kept");
            return new WinRecord(seconds, seconds, false, medal);
        }
        var old = Read(store, difficulty, storedLevel);
        bool newBest = old is not { } o || seconds < o.Best;
        float best = newBest ? seconds : old!.Value.Best;
        var kept = old is { } prev && prev.Medal > medal ? prev.Medal : medal;
        store.SetString(Key(difficulty, storedLevel), new LevelRecord(best, seconds, kept).Format());
        return new WinRecord(seconds, best, newBest, medal);
    }

    /// <summary>
    /// Moves every record entry that is not a sound record under <see cref="SetAsidePrefix"/>, with one
    /// error line naming them all; returns how many there were.
    /// </summary>
    public static int SetAsideDamaged(SettingsStore store)
    {
        List<string>? damaged = null;
        foreach (var difficulty in difficulties)
            for (int level = 0; level < LevelCount; level++)
            {
                var key = Key(difficulty, level);
                if (!store.HasKey(key)) continue;
                var text = store.GetString(key);
                if (LevelRecord.Parse(text) is not null) continue;
                var raw = text ?? store.GetInt(key).ToString(CultureInfo.InvariantCulture);
                store.SetString(SetAsidePrefix + key, raw);
                store.DeleteKey(key);
                (damaged ??= new()).Add($"{key}=\"{raw}\"");
            }
        if (damaged is null) return 0;
        Log.Error($"Records: damaged entries set aside under \"{SetAsidePrefix}\": {string.Join(", ", damaged)}");
        return damaged.Count;
    }
}
