namespace Sortie.Engine.Content;

/// <summary>
/// Finds, and on request removes, values content files write out though they equal what the
/// loader gives without them (<c>sortie check PATH --defaults [--strip]</c>). Components and
/// fields are resolved as the loader resolves them, so the game's types must be registered first.
/// </summary>
public static class WrittenDefaults
{
    /// <summary>Every written-out default in the file, or in the scene files under the folder.</summary>
    public static IReadOnlyList<WrittenDefault> Find(string path) => Run(path, strip: false, out _);

    /// <summary>
    /// Rewrites the files without their defaults and returns what was removed or could not be;
    /// <paramref name="problems"/> holds files left unchanged because they do not parse (before or after).
    /// </summary>
    public static IReadOnlyList<WrittenDefault> Strip(string path, out IReadOnlyList<ContentError> problems) => Run(path, strip: true, out problems);

    private static IReadOnlyList<WrittenDefault> Run(string path, bool strip, out IReadOnlyList<ContentError> problems)
    {
        var found = new List<WrittenDefault>();
        var errors = new List<ContentError>();
        foreach (var file in Files(path, errors))
        {
            var shown = Path.GetRelativePath(Environment.CurrentDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
            try
            {
                FileDefaults(file, shown, strip, found, errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                errors.Add(new ContentError(shown, 1, 1, $"left unchanged: {e.Message}"));
            }
        }
        problems = errors;
        return found;
    }

    private static void FileDefaults(string file, string shown, bool strip, List<WrittenDefault> found, List<ContentError> errors)
    {
        var text = ContentFiles.TryRead(file, out var problem, out _);
        if (text is null)
        {
            errors.Add(new ContentError(shown, 1, 1, problem));
            return;
        }
        var parseErrors = new List<ContentError>();
        var root = YamlReader.Parse(text, shown, parseErrors);
        if (parseErrors.Count > 0)
        {
            errors.AddRange(parseErrors);
            return;
        }
        if (root is null) return;
        var findings = DefaultScan.Run(root, text).Found;
        if (findings.Count == 0) return;
        var kept = new List<DefaultScan.Finding>();
        var stripped = DefaultStripper.Apply(text, findings, kept);
        var after = new List<ContentError>();
        if (YamlReader.Parse(stripped, shown, after) is null || after.Count > 0)
        {
            errors.Add(new ContentError(shown, 1, 1, "left unchanged: the file would not parse without its defaults"));
            return;
        }
        if (strip) File.WriteAllText(file, stripped);
        foreach (var f in findings)
            found.Add(new WrittenDefault(shown, f.Key.Line, f.Key.Column, f.Setting, !kept.Contains(f)));
    }

    private static IEnumerable<string> Files(string path, List<ContentError> errors)
    {
        if (File.Exists(path)) return [Path.GetFullPath(path)];
        if (!Directory.Exists(path))
        {
            errors.Add(new ContentError(path, 1, 1, "no such file or folder"));
            return [];
        }
        // The scene list and the input bindings are not scene data.
        return Directory.EnumerateFiles(Path.GetFullPath(path), "*.yaml", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) is not ("scenes.yaml" or Input.InputBindingFile.FileName))
            .Order(StringComparer.Ordinal);
    }
}
