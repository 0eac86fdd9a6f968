using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Game.Hazards;

/// <summary>
/// Counts the rings its object passes, with a checkpoint sound; rings met within 3 seconds of a
/// counted one are not counted.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class RingsCountNew : Component
{
    public const float RearmDelay = 3f;

    private bool once = true;
    private int currentlevel;
    private static int ringCount;
    public AudioClip? chekcPointSound;

    /// <summary>Rings counted in the current scene.</summary>
    public static int RingCount => ringCount;

    /// <summary>1 once the counter has run in this scene.</summary>
    public int CurrentLevel => currentlevel;

    internal static void ResetClassState() => ringCount = 0;

    protected override void OnStart()
    {
        ringCount = 0;
        currentlevel = 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Rings" || !once) return;
        once = false;
        ringCount++;
        CallLater(nameof(ResetOnce), RearmDelay);
        GetComponent<SoundSource>()?.PlayOneShot(chekcPointSound);
        // A ring of a compulsory course is announced by the course, which counts each ring once.
        if (other.GetComponent<RingGate>()?.Course != null) return;
        int rings = Runtime.CountWithTag("Rings");
        Mission.GameManager.instance?.banner?.Show("CHECKPOINT", RingText(ringCount, Math.Max(rings, ringCount)), withSound: false);
    }

    // Each count's text is made once in the process: a ring passed in play makes nothing new.
    private static readonly Dictionary<(int, int), string> ringTexts = new();

    private static string RingText(int ring, int of)
    {
        if (!ringTexts.TryGetValue((ring, of), out var text))
            ringTexts[(ring, of)] = text = $"RING {ring} OF {of}";
        return text;
    }

    /// <summary>Lets the next ring count again (timed call "ResetOnce").</summary>
    public void ResetOnce() => once = true;
}
