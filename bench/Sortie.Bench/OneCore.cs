using System.Diagnostics;
using System.Numerics;

namespace Sortie.Bench;

/// <summary>Pins the process to one processor, so a figure says what one core does, GC and JIT threads included.</summary>
public static class OneCore
{
    public static int? Pinned { get; private set; }

    /// <summary>Pins to <paramref name="cpu"/>, or to the last processor the process may use.</summary>
    public static void Pin(int? cpu)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        using var process = Process.GetCurrentProcess();
        long allowed = (long)process.ProcessorAffinity;
        int chosen = cpu ?? 63 - BitOperations.LeadingZeroCount((ulong)allowed);
        process.ProcessorAffinity = (IntPtr)(1L << chosen);
        Pinned = chosen;
    }

    public static string Describe() => Pinned is { } cpu ? $"pinned to processor {cpu}" : "not pinned";
}
