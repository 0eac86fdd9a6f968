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
}
