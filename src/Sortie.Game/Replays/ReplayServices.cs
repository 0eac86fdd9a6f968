using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Game.Replays;

/// <summary>
/// The replays of one runtime: where runs are kept (none: nothing is written), the run the next
/// "GamePlay" plays back instead of recording, the last run recorded (what WATCH REPLAY shows), and
/// how the last playback ended. Set by the launcher; read by <see cref="ReplayDirector"/>. Main thread.
/// </summary>
public sealed class ReplayServices
{
    private static readonly ConditionalWeakTable<Runtime, ReplayServices> all = new();

    public static ReplayServices Of(Runtime runtime) => all.GetValue(runtime, static _ => new ReplayServices());

    /// <summary>Where each level's runs are kept; null keeps none.</summary>
    public ReplayShelf? Shelf { get; set; }

    /// <summary>Played back by the next "GamePlay" scene, then cleared.</summary>
    public ReplayRun? Pending { get; set; }

    /// <summary>The run recorded last in this session, or the one being watched.</summary>
    public ReplayRun? LastRun { get; set; }

    /// <summary>How the last playback ended; null until one has.</summary>
    public ReplayVerdict? Verdict { get; set; }

    /// <summary>The run being recorded has been told that a host message reached it.</summary>
    internal bool HostMessageNoted { get; set; }

    /// <summary>
    /// A message from the host reached the game (a reward): a replay carries only the player's input, so a run
    /// recorded with one may not play back as it was. Said once a run, while one is recorded.
    /// </summary>
    public void NoteHostMessage(Runtime runtime)
    {
        if (!runtime.Input.Recording || HostMessageNoted) return;
        HostMessageNoted = true;
        Engine.Diagnostics.Log.Info("Replays: this run took a message from the host, which a replay does not carry; its replay may not play as it was recorded");
    }
}
