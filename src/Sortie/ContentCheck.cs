namespace Sortie;

internal static class ContentCheck
{
    public static int Run(string? path)
    {
        Console.Error.WriteLine("check: not available yet");
        return 2;
    }
}
