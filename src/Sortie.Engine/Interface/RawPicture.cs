using Sortie.Engine.Rendering;

namespace Sortie.Engine.Interface;

/// <summary>Any texture (a video frame, a downloaded image) stretched over the rectangle; nothing when the texture is null.</summary>
public sealed class RawPicture : Graphic
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, in texture coordinates 0..1 (y down).</summary>
    public Rect UVRect = new(0f, 0f, 1f, 1f);
}
