using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Content;

public class SceneLoaderReferenceTests
{
    [Fact]
    public void EveryReferenceFormResolvesAfterTheWholeFile()
    {
        // Watcher stands before Tank, so all of its references point forward to an id not yet
        // read.
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - name: Watcher
                components:
                  - LinkProbe:
                      target: "@tank"
                      turret: "@tank/Turret/Gun"
                      kinds: "@tank"
                      anything: "@tank/Turret:KindsProbe"
                      cleared: ~
                      group: ["@tank", "@tank/Turret"]
                      path: ["@tank", "@tank/Turret/Gun"]
                      wave: { title: w, members: ["@tank"] }
              - name: Tank
                id: tank
                components:
                  - LinkProbe
                  - KindsProbe: { count: 1 }
                  - KindsProbe: { count: 2 }
                children:
                  - name: Turret
                    components: [KindsProbe]
                    children:
                      - name: Gun
            """);

        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var tank = result.Roots[1];
        var turret = tank.Transform.Find("Turret")!;
        var gun = tank.Transform.Find("Turret/Gun")!;
        var link = result.Roots[0].GetComponent<LinkProbe>()!;
        Assert.Same(tank, link.target);
        Assert.Same(gun, link.turret);
        // Tank has two KindsProbe components, and a reference without further detail takes the
        // first, the one with count 1.
        Assert.Equal(1, link.kinds!.count);
        Assert.Same(turret.Object.GetComponent<KindsProbe>(), link.anything);
        // LinkProbe starts this field with a placeholder object, so null proves that "~" was
        // stored and not skipped.
        Assert.Null(link.cleared);
        Assert.Equal([tank, turret.Object], link.group);
        Assert.Equal([tank.Transform, gun], link.path);
        // References are also resolved inside a plain data class nested in the component.
        Assert.Same(tank, Assert.Single(link.wave!.members));
    }

    [Fact]
    public void BrokenReferencesAreReportedEachAtItsValue()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - name: Tank
                id: tank
                components:
                  - LinkProbe:
                      target: "@nobody"
                      turret: "@tank/Hull"
                      kinds: "@tank"
                      anything: "@tank:ClickProbe"
                      path: ["@tank:LinkProbe"]
                      group: ["@tank", tank]
                      missile: "@tank:NoSuchType"
                      wave: "@"
            """);

        Assert.Equal(
            [
                (6, 19, "no object with id 'nobody'"),
                (7, 19, "'Tank' (@tank) has no child 'Hull'"),
                (8, 18, "'Tank' has no KindsProbe"),
                (9, 21, "'Tank' has no ClickProbe"),
                (10, 18, "a LinkProbe does not fit a field of type Transform"),
                (11, 28, "expected a reference (\"@id\", \"@id/child\", \"@id:Type\"), a template ({ prefab: Name }) or null for SceneObject, got 'tank'"),
                (12, 20, "unknown component type 'NoSuchType'"),
                (13, 17, "expected a map of the fields of ProbeWave, got '@'"),
            ],
            result.Errors.Select(e => (e.Line, e.Column, e.Message)));
    }

    [Fact]
    public void BindingsAreCheckedAtLoadAndCallTheirMethods()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - name: UI
                id: ui
                components: [ClickProbe]
              - name: Button
                components:
                  - BindingProbe:
                      onClick:
                        - { target: "@ui:ClickProbe", method: Pause }
                        - { target: "@ui:ClickProbe", method: SetLevel, arg: 3 }
                        - { target: "@ui", method: SetVolume, arg: 2 }
                        - { target: "@ui", method: Say, arg: "7" }
                      single: { target: "@ui", method: SetVolume }
            """);

        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var probe = result.Roots[0].GetComponent<ClickProbe>()!;
        var button = result.Roots[1].GetComponent<BindingProbe>()!;
        Assert.All(button.onClick, b => Assert.Same(probe, b.Target));
        // Arguments from the YAML are converted to the parameter's type: 3 to an int, 2 to a
        // float, and the quoted "7" stays text.
        foreach (var b in button.onClick) b.Invoke();
        // This binding has no arg, so the value given to Invoke reaches SetVolume.
        button.single!.Invoke(0.5f);
        Assert.Equal(["Pause", "SetLevel 3", "SetVolume 2", "Say 7", "SetVolume 0.5"], probe.calls);
    }

    [Fact]
    public void BindingMistakesAreReported()
    {
        using var content = new ContentFolder();
        var result = content.LoadText("""
            objects:
              - name: UI
                id: ui
                components: [ClickProbe]
              - name: Button
                components:
                  - BindingProbe:
                      onClick:
                        - { target: "@ui:ClickProbe", method: Paws }
                        - { target: "@ui:ClickProbe", method: Secret }
                        - { target: "@ui:ClickProbe", method: Two }
                        - { target: "@ui:ClickProbe", method: Pause, arg: 1 }
                        - { target: "@ui:ClickProbe", method: SetLevel, arg: high }
                        - { target: "@ui", method: Nothing }
                        - { target: "@gone:ClickProbe", method: Pause }
                        - { target: ui, method: Pause }
                        - { method: Pause }
                        - { target: "@ui", method: Pause, when: now }
            """);

        Assert.Equal(
            [
                (9, 51, "ClickProbe has no public method 'Paws' with at most one parameter"),
                (10, 51, "ClickProbe has no public method 'Secret' with at most one parameter"),
                (11, 51, "ClickProbe has no public method 'Two' with at most one parameter"),
                (12, 63, "ClickProbe.Pause takes no argument"),
                (13, 66, "expected an integer (int), got 'high'"),
                (14, 40, "'UI' has no component with a public method 'Nothing' of at most one parameter"),
                (15, 25, "no object with id 'gone'"),
                (16, 25, "expected a reference to the target (\"@id:Type\"), got 'ui'"),
                (17, 15, "a binding needs 'target' and 'method'"),
                (18, 47, "unknown key 'when' on a binding (it has target, method, arg)"),
            ],
            result.Errors.Select(e => (e.Line, e.Column, e.Message)));
    }
}
