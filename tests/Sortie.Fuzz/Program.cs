using System.Diagnostics;
using System.Globalization;
using Sortie.Engine.Diagnostics;
using Sortie.Fuzz;

// sortie-fuzz TARGET [COUNT] [--seed N] [--only INDEX] [--save DIR]
//   TARGET: yaml, settings, host, tree or all. tree runs its corpus of reproducers first. Exit 1 on an escaped exception, a bad outcome, an input over
//   the time limit (processor time) or memory over the limit; a crash or a hang (wall clock) ends the process (exit 3 for a hang).
Sortie.Game.SortieGame.Register();
var rest = new List<string>(args);
int seed = Option("--seed") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : 1;
long? only = Option("--only") is { } o ? long.Parse(o, CultureInfo.InvariantCulture) : null;
string? save = Option("--save");
string target = rest.Count > 0 ? rest[0] : "all";
long count = rest.Count > 1 && long.TryParse(rest[1], out var c) ? c : 1000;
var hangLimit = TimeSpan.FromSeconds(30);

Log.EchoToStandardError = false;
string[] names = target == "all" ? ["yaml", "settings", "host", "tree"] : [target];
bool failed = false;
foreach (var name in names)
{
    using var fuzz = (IDisposable)(name switch
    {
        "yaml" => new YamlTarget(),
        "settings" => new SettingsTarget(),
        "host" => new HostTarget(),
        "tree" => new TreeTarget(),
        _ => throw new ArgumentException($"unknown target '{name}' (yaml, settings, host, tree or all)"),
    });
    failed |= !Run((IFuzzTarget)fuzz);
}
return failed ? 1 : 0;

bool Run(IFuzzTarget fuzz)
{
    var slowLimit = fuzz.SlowLimit;
    long memoryLimitBytes = fuzz.MemoryLimitBytes;
    var problems = new List<string>();
    long escaped = 0, bad = 0, slow = 0, done = 0;
    long slowestIndex = -1, peak = 0, peakIndex = -1;
    TimeSpan slowest = TimeSpan.Zero;
    long current = -1, startedAt = 0;
    var total = Stopwatch.StartNew();

    // The inputs run on a thread of their own with a large stack, watched for hangs from here.
    var worker = new Thread(() =>
    {
        long first = only ?? 0, last = only is { } x ? x + 1 : count;
        for (long i = first; i < last; i++)
        {
            // The seeds themselves come first, unchanged.
            var input = i < fuzz.Seeds.Count ? fuzz.Seeds[(int)i] : fuzz.Make(seed, i);
            Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
            Volatile.Write(ref current, i);
            var work = WorkTime.Now;
            string? problem;
            try
            {
                problem = fuzz.Run(input);
            }
            catch (Exception e)
            {
                escaped++;
                // Reproducing one input: show where it escaped from.
                problem = only is not null ? $"escaped {e}" : $"escaped {e.GetType().Name}: {e.Message}";
            }
            var took = WorkTime.Since(work);
            if (problem is not null && !problem.StartsWith("escaped", StringComparison.Ordinal)) bad++;
            if (took > slowest) (slowest, slowestIndex) = (took, i);
            if (took > slowLimit)
            {
                slow++;
                problem ??= $"took {took.TotalSeconds:F1} s of processor time";
            }
            using (var self = Process.GetCurrentProcess())
                if (self.WorkingSet64 is var now && now > peak) (peak, peakIndex) = (now, i);
            if (problem is not null && problems.Count < 20)
                problems.Add($"input {i}: {problem}");
            // One input reproduced is saved whatever came of it, to be read or kept in the corpus.
            if ((problem is not null || only is not null) && save is not null)
            {
                Directory.CreateDirectory(save);
                File.WriteAllBytes(Path.Combine(save, $"{fuzz.Name}-{seed}-{i}.bin"), input);
            }
            Volatile.Write(ref current, -1);
            done++;
        }
    }, 64 * 1024 * 1024) { IsBackground = true, Name = "Fuzz " + fuzz.Name };
    worker.Start();
    while (!worker.Join(200))
    {
        long at = Volatile.Read(ref current);
        if (at >= 0 && Stopwatch.GetElapsedTime(Volatile.Read(ref startedAt)) > hangLimit)
        {
            Console.WriteLine($"{fuzz.Name}: input {at} (seed {seed}) hangs: over {hangLimit.TotalSeconds} s; reproduce with --only {at}");
            Environment.Exit(3);
        }
    }
    // The process's own peak may fall between two samples: then no input is named.
    if (Process.GetCurrentProcess().PeakWorkingSet64 is var top && top > peak) (peak, peakIndex) = (top, -1);
    bool memoryOver = peak > memoryLimitBytes;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{fuzz.Name}: {done} inputs in {total.Elapsed.TotalSeconds:F0} s, seed {seed}: crashes 0, escaped exceptions {escaped}, bad outcomes {bad}, " +
        $"over {slowLimit.TotalSeconds} s {slow}, slowest {slowest.TotalMilliseconds:F0} ms (input {slowestIndex}), peak memory {peak / (1024 * 1024)} MB{(peakIndex >= 0 ? $" (after input {peakIndex})" : "")}"));
    foreach (var p in problems)
        Console.WriteLine("  " + p);
    if (memoryOver)
        Console.WriteLine($"  memory over the limit of {memoryLimitBytes / (1024 * 1024)} MB");
    return escaped == 0 && bad == 0 && slow == 0 && !memoryOver;
}

string? Option(string name)
{
    int at = rest.IndexOf(name);
    if (at < 0 || at + 1 >= rest.Count) return null;
    var value = rest[at + 1];
    rest.RemoveRange(at, 2);
    return value;
}
