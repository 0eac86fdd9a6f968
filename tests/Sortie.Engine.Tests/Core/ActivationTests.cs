/*
 * Checks when components are created, enabled, started, disabled and destroyed as activity changes
 * through a hierarchy. Each test builds objects with labelled probes, puts them under the runtime
 * of a FrameHost, makes a change and compares the journal with the exact lines expected. The
 * probes of a test share one journal, so a comparison covers the order across objects as well.
 * Take empties it, so an expectation holds only what happened since the one before.
 */
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

public sealed class ActivationTests : IDisposable
{
    private sealed class InheritedProbe : Probe
    {
        // Inherits every callback of Probe: an override up the chain counts.
    }

    private readonly List<string> journal = new();
    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    /// <summary>root → mid (inactive) → leaf, one probe each.</summary>
    private (Probe root, Probe mid, Probe leaf) Tree()
    {
        // Adding probes to objects outside the runtime writes nothing, so the journal begins with
        // rt.Add.
        var root = Probe.On<Probe>(new SceneObject("root"), journal, "root");
        var mid = Probe.On<Probe>(new SceneObject("mid"), journal, "mid");
        var leaf = Probe.On<InheritedProbe>(new SceneObject("leaf"), journal, "leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        // Switched off before the tree joins the runtime, so mid and leaf are still uncreated when
        // the tests begin.
        mid.Object.SetActive(false);
        rt.Add(root.Object);
        return (root, mid, leaf);
    }

    private string[] Take()
    {
        // Copied before the clear, which would otherwise empty the returned lines too.
        var lines = journal.ToArray();
        journal.Clear();
        return lines;
    }

    [Fact]
    public void CreationWaitsUntilFirstActiveAndEnableDisableFollowEveryEffectiveChange()
    {
        var (root, mid, leaf) = Tree();
        Assert.Equal(["root.create", "root.enable"], Take());
        Assert.False(leaf.Object.ActiveInHierarchy);
        Assert.True(leaf.Object.ActiveSelf);

        mid.Object.SetActive(true);
        Assert.Equal(["mid.create", "mid.enable", "leaf.create", "leaf.enable"], Take());

        root.Object.SetActive(false);
        Assert.Equal(["root.disable", "mid.disable", "leaf.disable"], Take());
        root.Object.SetActive(true);
        Assert.Equal(["root.enable", "mid.enable", "leaf.enable"], Take());

        // An object switched off itself stays off while its parent comes and goes.
        mid.Object.SetActive(false);
        Assert.Equal(["mid.disable", "leaf.disable"], Take());
        root.Object.SetActive(false);
        root.Object.SetActive(true);
        Assert.Equal(["root.disable", "root.enable"], Take());
        mid.Object.SetActive(true);
        Assert.Equal(["mid.enable", "leaf.enable"], Take());

        // Moving under an inactive parent is a change of effective activity too.
        var off = new SceneObject("off");
        off.SetActive(false);
        rt.Add(off);
        leaf.Transform.SetParent(off.Transform);
        Assert.Equal(["leaf.disable"], Take());
        leaf.Transform.SetParent(null);
        Assert.Equal(["leaf.enable"], Take());

        frames.Frame(1 / 60f);
        // The start waited for the first frame through all the enabling and disabling above, and
        // comes once; the three starts precede the first frame callback.
        Assert.Equal(["root.start", "mid.start", "leaf.start", "root.frame", "mid.frame", "leaf.frame"], Take());
    }

    [Fact]
    public void ADisabledComponentIsCreatedButNotEnabledStartedOrCalledUntilEnabled()
    {
        var obj = new SceneObject("o");
        var probe = Probe.On<Probe>(obj, journal, "p");
        probe.Enabled = false;
        rt.Add(obj);
        frames.Frame(GameTime.PhysicsStepTime);
        Assert.Equal(["p.create"], Take());

        probe.Enabled = true;
        Assert.Equal(["p.enable"], Take());
        frames.Frame(GameTime.PhysicsStepTime);
        Assert.Equal(["p.start", "p.frame"], Take());

        probe.Enabled = false;
        // With the component itself disabled, toggling its object adds no second disable and no
        // enable.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["p.disable"], Take());
        frames.Frame(GameTime.PhysicsStepTime);
        Assert.Empty(Take());
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void DestructionDisablesThenDestroysAndSkipsWhatWasNeverCreated()
    {
        var (root, mid, leaf) = Tree();
        Take();

        rt.DestroyNow(root.Object);

        // mid and leaf were never active, so they write neither disable nor destroy, yet they are
        // destroyed with root: the variables still hold references, but compare equal to null.
        Assert.Equal(["root.disable", "root.destroy"], Take());
        Assert.True(root == null && mid == null && leaf == null);
        Assert.Null(rt.Find("root", includeInactive: true));
        Assert.Empty(rt.Roots);
    }

    [Fact]
    public void AComponentAddedToAnActiveObjectStartsAtOnceAndOneAddedInsideATemplateWaits()
    {
        var obj = new SceneObject("o");
        rt.Add(obj);
        // The object is already running, so create and enable happen inside AddComponent.
        Probe.On<Probe>(obj, journal, "live");
        var template = new SceneObject("template");
        Probe.On<Probe>(template, journal, "template");

        Assert.Equal(["live.create", "live.enable"], Take());
        frames.Frame(GameTime.PhysicsStepTime);
        Assert.Equal(["live.start", "live.frame"], Take());
    }
}
