using System.Globalization;
using Sortie.Engine.Replay;

namespace Sortie.Game.Replays;

/// <summary>
/// One recorded run of a level: what it started from (level, build, random seeds, whether the
/// story had been shown, the saved settings), the input tape, and how it ended (objective and
/// result steps), which a playback must meet to have ended as recorded.
/// </summary>
public sealed class ReplayRun
{
    public required string GameVersion { get; init; }

    /// <summary>Stored level number, 0-15.</summary>
    public required int Level { get; init; }

    public required int RandomSeed { get; init; }
    public required int EffectsSeed { get; init; }

    /// <summary>A story intro had already begun in the run of the app, so this level opened without one.</summary>
    public required bool StoryShown { get; init; }

    public required KeyValuePair<string, int>[] SettingInts { get; init; }
    public required KeyValuePair<string, string>[] SettingTexts { get; init; }

    public required InputTape Tape { get; init; }

    public ReplayOutcome Outcome { get; set; }

    /// <summary>The physics step at which each objective was seen reached.</summary>
    public List<long> ObjectiveSteps { get; init; } = new();

    /// <summary>The physics step at which the result dialog was seen (or the recording ended).</summary>
    public long ResultStep { get; set; }

    /// <summary>Game seconds from START to the result (0 when START was never pressed).</summary>
    public double PlaySeconds { get; set; }

    /// <summary>The level button number.</summary>
    public int LevelButton => Level + 1;

    /// <summary>"won in 43.2 s", "lost after 12.0 s", "left after 5.0 s".</summary>
    public string Summary => string.Format(CultureInfo.InvariantCulture, Outcome switch
    {
        ReplayOutcome.Won => "won in {0:0.0} s",
        ReplayOutcome.Lost => "lost after {0:0.0} s",
        _ => "left after {0:0.0} s",
    }, PlaySeconds);

    private const int MaxSettings = 4096;
    private const int MaxObjectives = 64;

    internal void Write(BinaryWriter w)
    {
        w.Write(GameVersion);
        w.Write(Level);
        w.Write(RandomSeed);
        w.Write(EffectsSeed);
        w.Write(StoryShown);
        w.Write(SettingInts.Length);
        foreach (var (k, v) in SettingInts)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write(SettingTexts.Length);
        foreach (var (k, v) in SettingTexts)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write((byte)Outcome);
        w.Write(ResultStep);
        w.Write(PlaySeconds);
        w.Write(ObjectiveSteps.Count);
        foreach (long s in ObjectiveSteps) w.Write(s);
        Tape.Write(w);
    }

    /// <summary>Reads what <see cref="Write"/> wrote; <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/> on anything else.</summary>
    internal static ReplayRun Read(BinaryReader r)
    {
        string version = r.ReadString();
        int level = r.ReadInt32();
        if (level is < 0 or > 15) throw new InvalidDataException($"stored level {level} is not one of 0-15");
        int seed = r.ReadInt32(), effectsSeed = r.ReadInt32();
        bool story = r.ReadBoolean();
        var ints = new KeyValuePair<string, int>[Count(r.ReadInt32(), MaxSettings, "settings")];
        for (int i = 0; i < ints.Length; i++) ints[i] = new(r.ReadString(), r.ReadInt32());
        var texts = new KeyValuePair<string, string>[Count(r.ReadInt32(), MaxSettings, "settings texts")];
        for (int i = 0; i < texts.Length; i++) texts[i] = new(r.ReadString(), r.ReadString());
        byte outcome = r.ReadByte();
        if (outcome > (byte)ReplayOutcome.Lost) throw new InvalidDataException($"outcome {outcome} is not known");
        long resultStep = r.ReadInt64();
        double seconds = r.ReadDouble();
        if (resultStep < 0 || !double.IsFinite(seconds) || seconds < 0) throw new InvalidDataException("the result's time is not valid");
        int objectives = Count(r.ReadInt32(), MaxObjectives, "objectives");
        var steps = new List<long>(objectives);
        for (int i = 0; i < objectives; i++) steps.Add(r.ReadInt64());
        var tape = InputTape.Read(r);
        return new ReplayRun
        {
            GameVersion = version, Level = level, RandomSeed = seed, EffectsSeed = effectsSeed, StoryShown = story,
            SettingInts = ints, SettingTexts = texts, Tape = tape,
            Outcome = (ReplayOutcome)outcome, ResultStep = resultStep, PlaySeconds = seconds, ObjectiveSteps = steps,
        };
    }

    private static int Count(int n, int max, string what) =>
        n < 0 || n > max ? throw new InvalidDataException($"{n} {what} (at most {max})") : n;
}
