using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Game.Hazards;

/// <summary>
/// Makes pairs of layers pass through each other, for the whole scene, when its object is created.
/// A turret carries it so its bullets are not stopped by its own reach volume or each other.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class LayerCollisionRules : Component
{
    public List<LayerPair> ignore = new();

    protected override void OnCreate()
    {
        foreach (var pair in ignore)
        {
            if (pair.a is < 0 or >= Layers.Count || pair.b is < 0 or >= Layers.Count)
            {
                Log.Error($"LayerCollisionRules on '{Name}': no layer pair {pair.a}, {pair.b}");
                continue;
            }
            Runtime.Physics.IgnoreLayerCollision(pair.a, pair.b);
        }
    }
}
