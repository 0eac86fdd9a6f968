using System.Reflection;

namespace Sortie.Engine.Diagnostics;

/// <summary>
/// The version and commit this build was made from. Every assembly of one build carries the same
/// pair (the version from the build settings, the commit from the repository at build time), so the
/// engine's own assembly speaks for the whole program.
/// </summary>
public static class BuildVersion
{
    /// <summary>What stands for the commit of a build made outside a git repository.</summary>
    public const string UnknownCommit = "unknown";

    private const int ShortCommitLength = 12;

    private static readonly (string number, string commit) parsed =
        Parse(typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The release number, e.g. "0.1.0".</summary>
    public static string Number => parsed.number;

    /// <summary>The commit's first twelve hex digits, or <see cref="UnknownCommit"/>.</summary>
    public static string Commit => parsed.commit;

    /// <summary>"0.1.0 (commit 0123456789ab)": what the log, the settings file and the settings screen show.</summary>
    public static string Text => $"{Number} (commit {Commit})";

    /// <summary>Splits an informational version "0.1.0+&lt;commit&gt;" (the build adds the commit after a '+').</summary>
    internal static (string number, string commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", UnknownCommit);
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informational, UnknownCommit);
        string commit = informational[(plus + 1)..];
        // Other build metadata may follow the commit after a dot.
        int dot = commit.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) commit = commit[..dot];
        if (commit.Length == 0 || !commit.All(char.IsAsciiHexDigit)) commit = UnknownCommit;
        else if (commit.Length > ShortCommitLength) commit = commit[..ShortCommitLength];
        return (informational[..plus], commit);
    }
}
