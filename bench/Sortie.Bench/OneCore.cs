using System.Diagnostics;
using System.Numerics;

namespace Sortie.Bench;

/// <summary>
/// Measured runs in a process that starts on one processor. Pinning a running process comes too late:
/// the runtime has already counted the processors, sized its thread pool and GC for them and compiles
/// in the background as if it had cores to spare, so a figure reads several times faster than the game
/// started on one core. A process not started on one processor starts itself again on one, as a child
/// that inherits that affinity from its first instruction; the table says what it started on.
/// </summary>
public static class OneCore
{
    private const string RelaunchedVariable = "SORTIE_BENCH_ONE_CORE";

    /// <summary>The processors this process could run on when it started, read before anything could change them.</summary>
    private static readonly ulong startedOn = Affinity();

    /// <summary>
    /// Null when the caller should measure here (the process started on <paramref name="cpu"/>, or on one
    /// processor when none is named); otherwise this process's exit code after a child started on one
    /// processor ran <paramref name="args"/>.
    /// </summary>
    public static int? RunOnOne(int? cpu, string[] args)
    {
        // Affinity unknown here (not Linux or Windows): measure as started, and say so.
        if (startedOn == 0 || !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) return null;
        if (cpu is { } wanted ? startedOn == 1UL << wanted : BitOperations.PopCount(startedOn) == 1) return null;
        if (Environment.GetEnvironmentVariable(RelaunchedVariable) is not null)
        {
            Console.Error.WriteLine($"bench: started again yet not on one processor ({Describe()}); measure under taskset -c N instead");
            return 2;
        }
        int chosen = cpu ?? 63 - BitOperations.LeadingZeroCount(startedOn);
        using (var self = Process.GetCurrentProcess())
            self.ProcessorAffinity = (IntPtr)(1L << chosen);
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started through the dotnet host, the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(typeof(OneCore).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[RelaunchedVariable] = chosen.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var child = Process.Start(info)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>What the measuring process started on, and the processor count the runtime works with.</summary>
    public static string Describe()
    {
        var on = startedOn == 0 ? "on processors unknown" : BitOperations.PopCount(startedOn) == 1
            ? $"on processor {BitOperations.TrailingZeroCount(startedOn)}"
            : $"on {BitOperations.PopCount(startedOn)} processors";
        return $"started {on}, Environment.ProcessorCount {Environment.ProcessorCount}";
    }

    private static ulong Affinity()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return 0;
        using var process = Process.GetCurrentProcess();
        return (ulong)(long)process.ProcessorAffinity;
    }
}
