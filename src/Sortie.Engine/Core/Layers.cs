namespace Sortie.Engine.Core;

/// <summary>The named layer table (0-31) shared by the whole process.</summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string?[] names = new string?[Count];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Gives a layer a name (scene data may then use the name instead of the number).</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        names[layer] = name;
    }

    public static string? NameOf(int layer) => layer is >= 0 and < Count ? names[layer] : null;

    /// <summary>The layer of a name, or -1.</summary>
    public static int FromName(string name)
    {
        for (int i = 0; i < Count; i++)
            if (names[i] == name)
                return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = FromName(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int All = ~0;
}
