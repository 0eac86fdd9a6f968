namespace Sortie.Game.Tests.Mission;

/// <summary>
/// The scene data the mission fixtures start from: a game controller whose mission controller finds
/// its levels under "Levels" and its briefing in "@dialog", a result controller that opens "@win" and
/// "@lose", and the levels, each a <c>LevelStats</c> with its objects. A fixture writes only what it is
/// about, as blocks at no indentation: more controller fields and components, the levels, and the
/// objects after them (the dialogs among them).
/// </summary>
internal sealed class MissionSceneYaml
{
    /// <summary>More <c>GameManager</c> fields, one a line.</summary>
    public string GameManager { get; init; } = "";

    /// <summary>More components of the game controller, as list items.</summary>
    public string ControllerComponents { get; init; } = "";

    /// <summary>More <c>UIManager</c> fields, one a line.</summary>
    public string UiManager { get; init; } = "";

    public IReadOnlyList<Level> Levels { get; init; } = [];

    /// <summary>The objects after the levels, as list items.</summary>
    public string Objects { get; init; } = "";

    /// <summary>One level: its <c>LevelStats</c> fields and its children, each a block.</summary>
    public sealed record Level(string Name, string Stats, string Children);

    public string Text
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            sb.Append("""
                format: 1
                objects:
                  - name: GameController
                    components:
                      - GameManager:
                          Levels: "@levels"
                          missionInstructionBox: "@dialog"

                """);
            sb.Append(Indent(GameManager, 10)).Append(Indent(ControllerComponents, 6));
            sb.Append("""
                  - name: ResultController
                    components:
                      - UIManager:
                          WinDialouge: "@win"
                          LoseDialouge: "@lose"

                """);
            sb.Append(Indent(UiManager, 10));
            sb.Append("""
                  - name: Levels
                    id: levels
                    children:

                """);
            foreach (var level in Levels)
            {
                sb.Append($"""
                          - name: {level.Name}
                            active: false
                            components:
                              - LevelStats:

                    """);
                sb.Append(Indent(level.Stats, 14)).Append("        children:\n").Append(Indent(level.Children, 10));
            }
            return sb.Append(Indent(Objects, 2)).ToString();
        }
    }

    /// <summary>A block moved right by <paramref name="spaces"/>, each line ending in a line break.</summary>
    public static string Indent(string block, int spaces)
    {
        if (block.Length == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var line in block.Replace("\r", "").TrimEnd('\n').Split('\n'))
            sb.Append(' ', spaces).Append(line).Append('\n');
        return sb.ToString();
    }
}
