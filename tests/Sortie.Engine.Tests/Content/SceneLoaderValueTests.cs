/*
 * Feeds YAML scene text through a ContentFolder's LoadText and checks what comes back: built
 * objects when the text is good, positioned errors when it is bad. The good cases read the fields
 * of a KindsProbe component, which declares one field or property per value kind. The bad cases
 * put a single fragment into a fixed four-line scene, so the expected column can be counted from
 * the fragment alone. Lines and columns both count from 1. No Runtime takes part, so the objects
 * are inspected exactly as the loader built them.
 */
using System.Numerics;
using Sortie.Engine.Content;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Content;

public class SceneLoaderValueTests
{
    /// <summary>
    /// One scene sets the whole range of supported kinds, and the asserts compare exact values, so
    /// a new field kind needs both a YAML line here and an assert below.
    /// </summary>
    [Fact]
    public void EveryValueKindReachesItsField()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            format: 1
            objects:
              - name: Probe
                id: probe
                tag: Player
                layer: Water
                position: [1, 2.5, -3]
                rotation: [0, 90, 0]
                scale: [2, 2, 2]
                components:
                  - KindsProbe:
                      count: -7
                      big: 9000000000
                      small: 255
                      speed: 3
                      precise: 0.125
                      armed: true
                      label: "12"
                      v2: [1, 2]
                      v3: [1, 2, 3]
                      v4: [1, 2, 3, 4]
                      turn: [0, 90, 0]
                      tint: "#FF000080"
                      tint2: [0, 0.5, 1]
                      mode: Patrol
                      flags: [Red, Green]
                      maybe: ~
                      numbers: [1, 2, 3]
                      weights: [0.5, 1.5]
                      points: [[0, 0, 1], [1, 0, 0]]
                      words: [a, "b c"]
                      stats: { health: 50, lives: 3 }
                      wave: { title: First, members: ["@probe"] }
                      clip: { clip: "synth:click" }
                      clips: [{ clip: "synth:a" }, { clip: "synth:b" }]
                      hidden: 4
                      Level: 12
                      Enabled: false
              - name: Second
                layer: 3
                active: false
            """);

        // On failure the joined loader errors become the test message, which tells more than a
        // bare false.
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var o = result.Roots[0];
        // The layer was written by name: Water resolves to index 4. The second object writes 3 and
        // gets that index directly.
        Assert.Equal(("Probe", "Player", 4), (o.Name, o.Tag, o.Layer));
        Assert.Equal(new Vector3(1, 2.5f, -3), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 90, 0), Round(o.Transform.LocalEulerAngles));
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        // Loading only builds the objects. They belong to no runtime until something adds them.
        Assert.Null(o.Runtime);

        var k = o.GetComponent<KindsProbe>()!;
        // The values sit at the edges of their types: 9000000000 does not fit an int, 255 is the
        // largest byte, and the quoted "12" has to stay text.
        Assert.Equal((-7, 9000000000L, (byte)255, 3f, 0.125, true, "12"), (k.count, k.big, k.small, k.speed, k.precise, k.armed, k.label));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        Assert.Equal(new Vector3(0, 90, 0), Round(EulerMath.ToEuler(k.turn)));
        // The last hex pair is alpha: 80 hex is 128, so 128 / 255. The list form of tint2 has
        // three numbers and gets alpha 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), k.tint2);
        // A written ~ clears the nullable to null, which differs from leaving the key out: the
        // component's own default for maybe is 5.
        Assert.Equal((ProbeMode.Patrol, ProbeFlags.Red | ProbeFlags.Green, (int?)null), (k.mode, k.flags, k.maybe));
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal([0.5f, 1.5f], k.weights);
        Assert.Equal([Vector3.UnitZ, Vector3.UnitX], k.points);
        Assert.Equal(["a", "b c"], k.words);
        Assert.Equal((50f, 3), (k.stats.health, k.stats.lives));
        Assert.Equal("First", k.wave!.title);
        Assert.Same(o, Assert.Single(k.wave.members));
        Assert.Equal(new ProbeClip("synth:click"), k.clip);
        Assert.Equal([new ProbeClip("synth:a"), new ProbeClip("synth:b")], k.clips);
        Assert.Equal((4f, 12, false), (k.Hidden, k.Level, k.Enabled));

        var second = result.Roots[1];
        Assert.Equal((3, false), (second.Layer, second.ActiveSelf));
    }

    /// <summary>
    /// A bare component name and one with an empty map mean the same: the component's initial
    /// values stand, including the non-null 5 in maybe.
    /// </summary>
    [Fact]
    public void LeftOutFieldsKeepTheComponentDefaults()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - name: A
                components:
                  - KindsProbe
                  - KindsProbe: {}
            """);

        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var probes = result.Roots[0].GetComponents<KindsProbe>();
        Assert.Equal(2, probes.Count);
        Assert.All(probes, p => Assert.Equal(("default", 5), (p.label, p.maybe)));
    }

    /// <summary>
    /// Each row is one wrong field and a part of its message. Names are case-sensitive (patrol is
    /// refused), enum numbers are refused, and an exception thrown by a property setter becomes an
    /// error too.
    /// </summary>
    [Theory]
    [InlineData("count: 1.5", "expected an integer (int), got '1.5'")]
    [InlineData("count: lots", "expected an integer (int), got 'lots'")]
    [InlineData("small: 256", "256 is out of range for Byte")]
    [InlineData("speed: fast", "expected a number, got 'fast'")]
    [InlineData("armed: yes", "expected true or false, got 'yes'")]
    [InlineData("label: [a]", "expected text, got a list")]
    [InlineData("v3: [1, 2]", "expected [x, y, z], got a list")]
    [InlineData("v3: 1", "expected [x, y, z], got '1'")]
    [InlineData("tint: \"#12345\"", "expected a colour")]
    [InlineData("tint: [1, 1]", "expected a colour")]
    [InlineData("mode: patrol", "expected one of Idle, Patrol, Attack, got 'patrol'")]
    [InlineData("mode: 1", "expected one of Idle, Patrol, Attack, got '1'")]
    [InlineData("numbers: 3", "expected a list (List<int>), got '3'")]
    [InlineData("stats: 3", "expected a value of ProbeStats, got '3'")]
    [InlineData("clip: { sound: click }", "unknown asset kind 'sound'")]
    [InlineData("clip: { clip: nothing }", "unknown clip 'nothing'")]
    [InlineData("speed: ~", "expected a number, got null")]
    [InlineData("Fragile: 1", "setting KindsProbe.Fragile failed: too fragile")]
    public void WrongValuesAreReportedAtTheValue(string field, string message)
    {
        using var content = new ContentFolder();
        var result = content.LoadText($$"""
            objects:
              - name: A
                components:
                  - KindsProbe: { {{field}} }
            """);

        // Single also proves that one wrong value does not set off follow-up errors.
        var error = Assert.Single(result.Errors);
        Assert.Contains(message, error.Message);
        // Six spaces and "- KindsProbe: { " take 22 columns, so the field starts at 23. For
        // "count: 1.5" the colon is at index 5, which puts the value at 23 + 5 + 2 = 30.
        int valueColumn = 23 + field.IndexOf(':') + 2;
        Assert.Equal(("test.yaml", 4), (error.File, error.Line));
        // A lower bound is enough here, because an error inside a nested value may point further
        // right than the value's start.
        Assert.True(error.Column >= valueColumn, $"column {error.Column} is before the value at {valueColumn}");
    }

    /// <summary>
    /// Here the column is exact. In "numbers: [1, x, 3]" the x has 13 characters before it, so it
    /// stands at 23 + 13 = 36. An unknown field is reported at its key, a bad list item at the
    /// item.
    /// </summary>
    [Theory]
    [InlineData("numbers: [1, x, 3]", 36, "got 'x'")]
    [InlineData("hidden: 1, notSettable: 2", 34, "KindsProbe has no field 'notSettable'")]
    [InlineData("ReadOnly: 2", 23, "KindsProbe has no field 'ReadOnly'")]
    [InlineData("Tag: Enemy", 23, "KindsProbe has no field 'Tag'")]
    [InlineData("points: [[0, 0, 1], [1, 0]]", 43, "expected [x, y, z], got a list")]
    [InlineData("wave: { title: W, size: 3 }", 41, "ProbeWave has no field 'size'")]
    public void ErrorsPointAtTheOffendingNode(string field, int column, string message)
    {
        using var content = new ContentFolder();
        var result = content.LoadText($$"""
            objects:
              - name: A
                components:
                  - KindsProbe: { {{field}} }
            """);

        var error = Assert.Single(result.Errors);
        Assert.Contains(message, error.Message);
        Assert.Equal(column, error.Column);
    }

    /// <summary>
    /// Six mistakes in three objects come back from one load in document order, so a bad key does
    /// not stop the checks after it. A missing name points at the object's first key, a bad value
    /// at the value.
    /// </summary>
    [Fact]
    public void ObjectKeysAreChecked()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - id: nameless
              - name: B
                layer: 40
                position: [1, 2]
                colour: red
              - name: C
                layer: NoSuchLayer
                id: "bad/id"
            """);

        Assert.Equal(
            [
                (2, 5, "an object needs a 'name'"),
                (4, 12, "a layer is 0-31, got 40"),
                (5, 15, "expected [x, y, z], got a list"),
                (6, 5, "unknown key 'colour' on an object"),
                (8, 12, "unknown layer 'NoSuchLayer'"),
            ],
            result.Errors.Take(5).Select(e => (e.Line, e.Column, e.Message)));
        // The sixth error is the id with a slash. Only the start of its wording is fixed.
        Assert.StartsWith("an id is a word", result.Errors[5].Message);
    }

    /// <summary>
    /// Angles pass through a quaternion and back, which leaves small float errors, so they are
    /// compared at three decimals.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
