using Sortie.Engine.Content;
using Sortie.Engine.Core;

namespace Sortie;

/// <summary>`sortie check [PATH]`: one line per problem, exit 1 when there is any.</summary>
internal static class ContentCheck
{
    public static int Run(string? path)
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        // The session's loader knows every asset kind the game can name.
        var session = new Session(new SessionOptions { ContentRoot = contentRoot });
        var errors = ContentChecker.Check(path ?? contentRoot, session.Loader.Assets);
        foreach (var e in errors)
            Console.WriteLine(e);
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>`sortie check PATH --defaults [--strip]`: one line per written-out default; with --strip the files lose them.</summary>
    public static int RunDefaults(string? path, bool strip)
    {
        if (strip && path is null)
            // The shipped copy next to the executable is rebuilt from the sources: strip those.
            return CommandLine.Refuse("--strip needs the path of the content files to change (e.g. content/levels)");
        path ??= Path.Combine(AppContext.BaseDirectory, "content");
        IReadOnlyList<ContentError> problems = [];
        var found = strip ? WrittenDefaults.Strip(path, out problems) : WrittenDefaults.Find(path);
        foreach (var d in found)
            Console.WriteLine(strip && d.Strippable ? $"{d.File}:{d.Line}:{d.Column}: removed {d.Setting}" : d.ToString());
        foreach (var e in problems)
            Console.WriteLine(e);
        if (problems.Count > 0) return 1;
        return strip ? (found.Any(d => !d.Strippable) ? 1 : 0) : (found.Count == 0 ? 0 : 1);
    }
}
