namespace Sortie.Game.Hazards;

/// <summary>Two physics layers.</summary>
public struct LayerPair
{
    public int a;
    public int b;
}
