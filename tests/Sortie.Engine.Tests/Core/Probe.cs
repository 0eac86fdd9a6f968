using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

/// <summary>Writes each lifecycle callback it gets, as "name.callback", to a shared journal.</summary>
internal class Probe : Component
{
    // Set around AddComponent so callbacks that run inside it are written down too.
    [ThreadStatic] private static List<string>? nextJournal;
    [ThreadStatic] private static string? nextLabel;

    public List<string> Journal = nextJournal ?? new();
    public string Label = nextLabel ?? "";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public void Timed() => Note("timed");

    public static T On<T>(SceneObject obj, List<string> journal, string label) where T : Probe, new()
    {
        (nextJournal, nextLabel) = (journal, label);
        try { return obj.AddComponent<T>(); }
        finally { (nextJournal, nextLabel) = (null, null); }
    }
}
