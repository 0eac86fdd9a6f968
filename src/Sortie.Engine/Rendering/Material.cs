using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks. Every <see cref="MeshRenderer"/> owns its own instance (spawned
/// copies get a copy), so changing one renderer's colour or texture offset changes only that one.
/// </summary>
[Serializable]
public sealed class Material
{
    /// <summary>Surface colour; multiplies the texture. Alpha below 1 draws the surface see-through.</summary>
    public Color Color = Color.White;

    /// <summary>Optional texture (a procedural one such as "checker" or "stripes", or any engine texture).</summary>
    public Texture? Texture;

    /// <summary>Added to texture coordinates after scaling; scroll it to move a track texture.</summary>
    public Vector2 MainTextureOffset;

    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 MainTextureScale = Vector2.One;

    /// <summary>Drawn at full colour, ignoring light (markers, glowing parts); fog still applies.</summary>
    public bool Unlit;

    /// <summary>
    /// A landmark to find from afar (an objective's beacon): drawn out to the camera's far clip
    /// whatever the draw distance, and fog never hides more than half of it.
    /// </summary>
    public bool Beacon;

    public Material Clone() => (Material)MemberwiseClone();
}
