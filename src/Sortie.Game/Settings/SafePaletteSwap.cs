using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Settings;

/// <summary>
/// Switches the colours of this object and everything under it (mesh materials and interface pictures)
/// between the designed palette and one that colour-blind players tell apart: each colour in
/// <see cref="standard"/> becomes the one at the same place in <see cref="safe"/>. Objects in
/// <see cref="safeOnly"/> (a pattern, a shape) show only with the safe palette, so meaning never rests
/// on colour alone. Follows the setting at once.
/// </summary>
public sealed class SafePaletteSwap : Component
{
    public List<Color> standard = new();
    public List<Color> safe = new();
    public List<SceneObject> safeOnly = new();

    // Found once: the swap runs only when the setting changes, but never allocates then.
    private readonly List<Material> materials = new();
    private readonly List<int> materialSlots = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<int> graphicSlots = new();
    private bool gathered;
    private bool shown;
    // Shared by every swap, which gathers on the main thread only.
    private static readonly List<MeshRenderer> renderersFound = new();
    private static readonly List<Graphic> graphicsFound = new();

    /// <summary>The safe palette is showing.</summary>
    public bool ShowingSafe => shown;

    // Most swaps sit on objects woken mid-level: what they colour is found as the level loads.
    protected override void PrepareAhead(Runtime runtime) => Gather();

    protected override void OnStart()
    {
        Gather();
        Apply(Accessibility.SafePalette(Runtime));
    }

    private void Gather()
    {
        if (gathered) return;
        gathered = true;
        materials.Clear();
        materialSlots.Clear();
        graphics.Clear();
        graphicSlots.Clear();
        Object.GetComponentsInChildren(renderersFound, includeInactive: true);
        foreach (var r in renderersFound)
            if (SlotOf(r.Material.Color) is var slot && slot >= 0)
            {
                materials.Add(r.Material);
                materialSlots.Add(slot);
            }
        Object.GetComponentsInChildren(graphicsFound, includeInactive: true);
        foreach (var g in graphicsFound)
            if (g is Picture && SlotOf(g.Color) is var slot && slot >= 0)
            {
                graphics.Add(g);
                graphicSlots.Add(slot);
            }
        renderersFound.Clear();
        graphicsFound.Clear();
    }

    protected override void OnFrame()
    {
        bool want = Accessibility.SafePalette(Runtime);
        if (want != shown) Apply(want);
    }

    private void Apply(bool useSafe)
    {
        shown = useSafe;
        var colours = useSafe ? safe : standard;
        for (int i = 0; i < materials.Count; i++) materials[i].Color = colours[materialSlots[i]];
        for (int i = 0; i < graphics.Count; i++) graphics[i].Color = colours[graphicSlots[i]];
        foreach (var o in safeOnly)
            if (o != null && o.ActiveSelf != useSafe) o.SetActive(useSafe);
    }

    private int SlotOf(Color c)
    {
        int n = Math.Min(standard.Count, safe.Count);
        for (int i = 0; i < n; i++)
            if (standard[i] == c) return i;
        return -1;
    }
}
