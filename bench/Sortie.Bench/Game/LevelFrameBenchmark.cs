using BenchmarkDotNet.Attributes;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Testing;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Bench.Game;

/// <summary>
/// One frame of the shipped level 1 in play, through the frame loop every host uses: the tank
/// drives in a circle with the throttle and a steering key held. Target: 0 bytes allocated per
/// frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private HeadlessHost host = null!;
    private GameManager game = null!;

    [GlobalSetup]
    public void Setup()
    {
        SortieGame.Register();
        host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        GameManager.playStory = true; // after the host, which starts from a fresh run's class-wide state
        host.ExpectError("JavaObject"); // no host application here
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 0);
        if (!host.LoadScene("GamePlay") || !host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60))
            throw new InvalidOperationException("level 1 did not reach its mission dialog");
        host.Find("StartButton")!.GetComponent<Button>()!.Click();
        game = GameManager.instance!;
        host.Hold("Throttle");
        host.Hold("SteerLeft");
        host.Step(600);
    }

    [Benchmark]
    public void Frame()
    {
        host.Loop.Step();
        // Millions of frames outlast any countdown: keep the level in play, not on its lose dialog.
        if (game.timerRef is { stop: false, timeLeft: < 60f } timer) timer.timeLeft = 240f;
        if (game.gameOver) throw new InvalidOperationException("the level ended during the benchmark");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }
}
