using BenchmarkDotNet.Running;
using Sortie.Bench;
using Sortie.Bench.Game;

// "cube-pictures DIR" saves a frame of each drawing path instead of measuring.
// "levels [--runs N] [--level N] [--cpu N]" plays every built level with the autopilot and prints its table;
// it, "gameplay-load" and "scene-load" measure in a process started on one processor (the last one, or --cpu N).
// "allocations --level N" lists the frames of a level in play that allocate; "allocations" alone checks every
// built level (the rule .ci/run applies); both fail when a level allocates in plain play once warm beyond what is still open.
// "gameplay-load [--runs N]" times loading "GamePlay" with and without its levels.
// "scene-load [--runs N]" times loading generated scenes of 1,000 to 16,000 objects.
// The game's log lines would drown the tables; tests and failures still see them.
Sortie.Engine.Diagnostics.Log.EchoToStandardError = args is ["cube-pictures", ..] || args.Length == 0;
switch (args)
{
    case ["cube-pictures", var folder]:
        Sortie.Bench.Rendering.CubeDrawBenchmark.SavePictures(folder);
        return 0;
    case ["levels", .. var rest]:
        if (OneCore.RunOnOne(Option(rest, "--cpu"), args) is { } levelsExit) return levelsExit;
        return LevelPlayBenchmark.Report(Option(rest, "--runs") ?? 3, Option(rest, "--level"), Console.Out);
    case ["allocations", .. var rest] when Option(rest, "--level") is { } level:
        return LevelAllocations.Report(level, Console.Out);
    case ["allocations"]:
        return LevelAllocations.ReportAll(Console.Out);
    case ["gameplay-load", .. var rest]:
        if (OneCore.RunOnOne(Option(rest, "--cpu"), args) is { } loadExit) return loadExit;
        return Sortie.Bench.Content.GamePlayLoadBenchmark.Report(Option(rest, "--runs") ?? 30, Console.Out);
    case ["scene-load", .. var rest]:
        if (OneCore.RunOnOne(Option(rest, "--cpu"), args) is { } sceneExit) return sceneExit;
        return Sortie.Bench.Content.SceneLoadScaling.Report(Option(rest, "--runs") ?? 15, Console.Out);
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
}

static int? Option(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int value) ? value : null;
}
