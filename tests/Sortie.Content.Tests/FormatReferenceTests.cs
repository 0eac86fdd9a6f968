/*
 * Reads FORMAT.md twice with regular expressions, once for its table rows and once for its example
 * lists, and looks component names up in the registry built from the registered game description.
 * Both passes hand the type and its field matches to Check, which gathers mismatches in one list,
 * so a failing run names them together. Settable decides by reflection whether a field counts.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Sortie.Engine.Content;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;

namespace Sortie.Content.Tests;

/// <summary>content/FORMAT.md names only components and fields the loader knows.</summary>
public sealed class FormatReferenceTests
{
    private static readonly string FormatFile = Path.Combine(AppContext.BaseDirectory, "content", "FORMAT.md");
    private static readonly ComponentTypeRegistry types = Sortie.Engine.Core.GameDescription.Registered.NewTypeRegistry();

    [Fact]
    public void Every_component_and_field_in_the_reference_exists()
    {
        var missing = new List<string>();
        foreach (var line in File.ReadLines(FormatFile))
        {
            var row = Regex.Match(line, @"^\| (`(?<type>\w+)`|\((?<group>controls|colliders)\)) \| (?<fields>.*) \|$");
            // A header or separator row has neither a backticked name nor a group in its first
            // cell, so it fails to match and is skipped.
            if (!row.Success) continue;
            // A group row is held to the base class, so it may name only members that Control or
            // Collider itself has or inherits.
            Type? type = row.Groups["group"].Value switch
            {
                "controls" => typeof(Control),
                "colliders" => typeof(Collider),
                _ => types.Find(row.Groups["type"].Value),
            };
            Check(type, row.Groups["type"].Value, Regex.Matches(row.Groups["fields"].Value, @"`(\w+)`"), missing);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Components_in_the_examples_exist_with_their_fields()
    {
        var text = File.ReadAllText(FormatFile);
        var missing = new List<string>();
        int seen = 0;
        // A name followed by plain whitespace leaves the fields group empty, so only the type is
        // checked.
        foreach (Match m in Regex.Matches(text, @"- (?<type>[A-Z]\w+)(: \{ (?<fields>[^}]*) \}|\s)"))
        {
            seen++;
            var name = m.Groups["type"].Value;
            Check(types.Find(name), name, Regex.Matches(m.Groups["fields"].Value, @"(\w+):"), missing);
        }
        // Without this, a pattern that no longer matched the document would leave the list empty
        // and pass.
        Assert.True(seen >= 2, "the examples name components");
        Assert.Empty(missing);
    }

    private static void Check(Type? type, string name, MatchCollection fields, List<string> missing)
    {
        if (type is null)
        {
            missing.Add(name);
            return;
        }
        foreach (Match field in fields)
            if (!Settable(type, field.Groups[1].Value))
                missing.Add($"{type.Name}.{field.Groups[1].Value}");
    }

    private static bool Settable(Type type, string name)
    {
        // Lookup is case-sensitive and includes inherited members; static ones, read-only fields
        // and properties without a public setter do not count.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return type.GetField(name, flags) is { IsInitOnly: false } || type.GetProperty(name, flags)?.SetMethod is { IsPublic: true };
    }
}
