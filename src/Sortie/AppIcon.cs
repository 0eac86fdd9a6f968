namespace Sortie;

/// <summary>The icon the window shows: the sizes the desktop entry installs, copied beside the executable.</summary>
internal static class AppIcon
{
    public const string Name = "io.sortie.Sortie";

    private static readonly int[] windowSizes = [48, 64, 128, 256];

    public static IReadOnlyList<string> Files { get; } =
        Array.ConvertAll(windowSizes, s => Path.Combine(AppContext.BaseDirectory, "icons", $"{s}x{s}", Name + ".png"));
}
