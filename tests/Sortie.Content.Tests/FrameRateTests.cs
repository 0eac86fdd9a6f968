using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>
/// The same level played the same way at any frame rate: a tank with rings and a gun post (2), the
/// game's aeroplane from take-off to a landing (6), the flight model's aeroplane attacking posts and
/// landing (10), and the four hand-overs under air strikes (16), each with the headless clock at
/// 7 (slowed down by the 0.1 s clamp), 30, 50, 60, 144 and 240 frames a second.
/// </summary>
public sealed class FrameRateTests
{
    // Each level's run at 60 frames a second, the one the others are held to; played once.
    private static readonly Dictionary<int, LevelRunResult> atSixtyFrames = new();

    public static TheoryData<int, float> Cases()
    {
        var data = new TheoryData<int, float>();
        foreach (int level in new[] { 2, 6, 10, 16 })
            foreach (float fps in new[] { 7f, 30f, 50f, 60f, 144f, 240f })
                data.Add(level, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_autopilot_wins_the_level_at_every_frame_rate(int level, float fps)
    {
        if (!atSixtyFrames.TryGetValue(level, out var atSixty)) atSixtyFrames[level] = atSixty = Play(level, 60f);
        var here = fps == 60f ? atSixty : Play(level, fps);
        Assert.True(here.Won, $"{fps} frames a second: {here}");
        // The same run, not merely the same outcome: within a few seconds of the one at 60.
        Assert.InRange(here.GameSeconds, atSixty.GameSeconds - 8, atSixty.GameSeconds + 8);
    }

    private static LevelRunResult Play(int button, float fps)
    {
        using var host = LevelHost.Start(button, fps);
        return LevelHost.PlayToResult(host);
    }
}
