/*
 * Supplies the components and data types that the loader tests name in their YAML. The loader
 * creates a probe by its type name and fills members by key, then the tests read the fields,
 * counters or call lists back. Type, field and method names are thus part of the YAML strings and
 * expected messages in the tests, and renaming one means changing both.
 */
using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Content;

// The loader sets these fields by reflection.
#pragma warning disable CS0649, CS0169

// Components and data types the loader tests build from YAML. Names are unusual on purpose:
// the loader finds components by simple name across every loaded assembly.

internal enum ProbeMode { Idle, Patrol, Attack }

/// <summary>
/// Distinct bits, so values combine: Red with Green is 5.
/// </summary>
[Flags]
internal enum ProbeFlags { None = 0, Red = 1, Blue = 2, Green = 4 }

internal sealed record ProbeClip(string Name);

/// <summary>
/// A struct is held by value, so a field set by reflection changes a boxed copy, which must be
/// stored back into the component.
/// </summary>
internal struct ProbeStats
{
    public float health;
    public int lives;
}

[Serializable]
internal sealed class ProbeWave
{
    public string? title;
    public List<SceneObject> members = [];
}

internal sealed class KindsProbe : Component
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public bool armed;
    /// <summary>
    /// Starts non-null, as maybe does, so a field left alone can be told from one set to null.
    /// </summary>
    public string? label = "default";
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn;
    public Color tint;
    public Color tint2;
    public ProbeMode mode;
    public ProbeFlags flags;
    public int? maybe = 5;
    public List<int> numbers = [];
    public float[] weights = [];
    public List<Vector3> points = [];
    public string[] words = [];
    public ProbeStats stats;
    public ProbeWave? wave;
    public ProbeClip? clip;
    public List<ProbeClip> clips = [];
    /// <summary>
    /// Private but marked [SceneField], while notSettable is private without the mark. The
    /// properties Hidden and NotSettable let a test read both.
    /// </summary>
    [SceneField] private float hidden;
    private float notSettable;

    public int Level { get; set; }
    /// <summary>
    /// Assigning throws whatever the value, even the 0 it reads back.
    /// </summary>
    public float Fragile { get => 0; set => throw new ArgumentOutOfRangeException(nameof(value), "too fragile"); }
    public int ReadOnly => 1;

    public float Hidden => hidden;
    public float NotSettable => notSettable;
}

internal sealed class LinkProbe : Component
{
    public SceneObject? target;
    public Transform? turret;
    public KindsProbe? kinds;
    public Component? anything;
    /// <summary>
    /// Starts with an object, so a null found after loading must have come from the content.
    /// </summary>
    public SceneObject? cleared = new("placeholder");
    public List<SceneObject> group = [];
    public Transform[] path = [];
    public SceneObject? missile;
    public LinkProbe? missileLink;
    public ProbeWave? wave;
}

/// <summary>
/// Records calls in order, with their arguments, so a test can compare the whole sequence. Two has
/// too many parameters for a binding and Secret is not public; both must be refused by name.
/// </summary>
internal sealed class ClickProbe : Component
{
    public readonly List<string> calls = [];

    public void Pause() => calls.Add("Pause");
    public void SetLevel(int level) => calls.Add($"SetLevel {level}");
    public void SetVolume(float volume) => calls.Add($"SetVolume {volume}");
    public void Say(string text) => calls.Add($"Say {text}");
    public void Two(int a, int b) => calls.Add($"Two {a} {b}");
    private void Secret() => calls.Add("Secret");

    internal void Touch() => Secret();
}

internal sealed class BindingProbe : Component
{
    public List<MethodBinding> onClick = [];
    public MethodBinding? single;
}

/// <summary>
/// Counts callbacks instead of flagging them, so a second call would show.
/// </summary>
internal sealed class LifeProbe : Component
{
    public int created, enabled;

    protected internal override void OnCreate() => created++;
    protected internal override void OnEnable() => enabled++;
}

internal sealed class FailingProbe : Component
{
    /// <summary>
    /// The message "no" comes back at the end of the loader's "cannot create FailingProbe: no".
    /// </summary>
    public FailingProbe() => throw new InvalidOperationException("no");
}

/// <summary>
/// TwinsA and TwinsB each nest a TwinProbe, so the simple name fits two types and the loader has to
/// report it as ambiguous.
/// </summary>
internal static class TwinsA
{
    internal sealed class TwinProbe : Component;
}

internal static class TwinsB
{
    internal sealed class TwinProbe : Component;
}
