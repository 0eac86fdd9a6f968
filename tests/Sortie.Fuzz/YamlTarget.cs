/*
 * Tests single YAML files in two ways: the fast reader must agree with the full parser, and the
 * content checker must report errors in clean single lines. The constructor prepares a temporary
 * content folder, an asset resolver and the seeds. Run then writes each input over one of two
 * fixed files there and returns null or a description of the first problem. Because those files
 * are reused, runs on one instance must not overlap. TreeTarget shares Judge for its own checks.
 */
using System.Text;
using Sortie.Engine.Content;
using Sortie.Engine.Core;

namespace Sortie.Fuzz;

/// <summary>
/// Scene data through the content checker, the call <c>sortie check</c> makes: each input is written
/// as a scene (or, one in four, as a prefab) into a content folder holding the shipped prefabs.
/// </summary>
internal sealed class YamlTarget : IFuzzTarget, IDisposable
{
    private readonly string root = Repository.NewTempFolder("yaml");
    /// <summary>
    /// Comes from a session on the shipped content, not on the temporary folder, and is reused for
    /// every input.
    /// </summary>
    private readonly AssetResolver assets;

    public YamlTarget()
    {
        var prefabs = Path.Combine(Repository.Content, "prefabs");
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // Takes the files directly in the prefabs folder, so no subfolders have to be created for
        // the copies.
        foreach (var file in Directory.GetFiles(prefabs, "*.yaml"))
            File.Copy(file, Path.Combine(root, "prefabs", Path.GetFileName(file)));
        // The listed path is the one Run writes scenes to.
        File.WriteAllText(Path.Combine(root, "scenes.yaml"), "format: 1\nscenes:\n  - { name: Fuzz, file: scenes/Fuzz.yaml }\n");
        // The session's loader knows every asset kind the game names.
        assets = new Session(new SessionOptions { ContentRoot = Repository.Content }).Loader.Assets;
        // The harness runs the seeds first, by position. The system promises no file order, so
        // sorting keeps an input number on the same file.
        Seeds = Directory.GetFiles(Repository.Content, "*.yaml", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
    }

    public string Name => "yaml";

    public IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>
    /// Mixes broken syntax with values that parse but break a later rule: 1e39 is past a float, the
    /// row of nines is past 64 bits, and some includes leave the content folder or name a device.
    /// </summary>
    public IEnumerable<string> Tokens =>
    [
        "[", "]", "{", "}", ",", ":", ": ", "- ", "  ", "\t", "\n", "\r\n", "#", "&a ", "*a", "&b [*a, *a, *a]", "!!str ", "!!map ",
        "? ", "|", ">", "\"", "'", "\\", "\\0", "\\u0000", "...", "---", "%YAML 1.2\n", "~", "null", "true", "-1e999", "1e39",
        "NaN", "0x7FFFFFFF", "99999999999999999999", "@", "@gm", "@gm/Child:Type", "{ prefab: Missile }", "{ prefab: ../scenes.yaml }",
        "include: ", "include: ./loop/Loop.yaml", "include: /dev/zero", "include: ../../../../etc/passwd", "include: scenes/Fuzz.yaml",
        "children:\n", "components:\n", "objects:\n", "format: 1\n", "- name: X\n", "id: a\n", "prefab: ", "overrides:\n",
        "{ target: \"@a:Button\", method: Pause, arg: 1 }", "{ clip: \"synth:chime\" }", "{ texture: nothing }", "\u202E", "\uFEFF",
    ];

    public string? Run(byte[] input)
    {
        // Decided by the input's length alone, so the same bytes take the same route again: 0 or 8
        // bytes make a prefab, 5 a scene.
        bool asPrefab = (input.Length & 3) == 0;
        var path = Path.Combine(root, asPrefab ? "prefabs" : "scenes", asPrefab ? "FuzzPrefab.yaml" : "Fuzz.yaml");
        File.WriteAllBytes(path, input);
        // A difference between the readers is reported first, and the checker is then not run.
        return SameReading(input) ?? Judge(ContentChecker.Check(path, assets));
    }

    /// <summary>
    /// Invalid bytes become replacement characters instead of an exception, so damaged input still
    /// reaches both readers.
    /// </summary>
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>What is wrong when the fast reader takes a file: any difference from the full parser's reading of it.</summary>
    private static string? SameReading(byte[] input)
    {
        // GetString keeps a byte order mark as a character, so it is skipped here.
        int bom = input is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0;
        var text = utf8.GetString(input, bom, input.Length - bom);
        // The fast reader may decline a file; only what it accepts is compared.
        if (!LeanYamlReader.TryParse(text, "f", out var lean, out long leanNodes))
            return null;
        var errors = new List<ContentError>();
        var full = YamlReader.ParseFully(text, "f", errors, out long fullNodes);
        if (errors.Count > 0)
            return "the fast reader took a file the full parser refuses: " + Cut(errors[0].ToString());
        // Node counts are compared as well, since equal outlines alone would not show that both
        // readers counted alike.
        if (YamlNode.Outline(lean) != YamlNode.Outline(full) || leanNodes != fullNodes)
            return "the fast reader read a file otherwise than the full parser";
        return null;
    }

    /// <summary>What is wrong with the checker's lines, beyond any of them being there.</summary>
    public static string? Judge(IReadOnlyList<ContentError> errors)
    {
        foreach (var e in errors)
        {
            var line = e.ToString();
            if (line.Contains('\n') || line.Contains('\r'))
                return "an error line holds a line break: " + Cut(line);
            // .NET starts each stack frame with three spaces and "at".
            if (line.Contains("   at ", StringComparison.Ordinal))
                return "an error line holds a stack trace: " + Cut(line);
            if (e.Message.StartsWith("checking failed", StringComparison.Ordinal) || e.Message.StartsWith("loading failed", StringComparison.Ordinal))
                return "an exception reached the last guard: " + Cut(line);
        }
        return null;
    }

    private static string Cut(string s) => s.Length <= 300 ? s : s[..300] + "...";

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the run.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
