/*
 * Locates the shipped content and creates uniquely named temp folders, which the caller must
 * delete.
 */
namespace Sortie.Fuzz;

internal static class Repository
{
    /// <summary>The shipped content copied beside the harness.</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static string NewTempFolder(string what)
    {
        // The cut to 48 characters shortens the GUID: "settings-seed" with a 7-digit process ID
        // keeps 14 of its 32 digits.
        var path = Path.Combine(Path.GetTempPath(), $"sortie-fuzz-{what}-{Environment.ProcessId}-{Guid.NewGuid():N}"[..48]);
        Directory.CreateDirectory(path);
        return path;
    }
}
