using Sortie.Engine.Core;

namespace Sortie.Engine.Interface;

/// <summary>Something an interface draws: a picture, a raw picture or a label. One of each kind per object.</summary>
public abstract class Graphic : Component
{
    /// <summary>Multiplied with the texture (or the flat colour), the groups' alpha and a control's tint.</summary>
    public Color Color = Color.White;

    /// <summary>Whether pointers hit it. A hit with no control above it still stops the pointer there.</summary>
    public bool RaycastTarget = true;
}
