using System.Numerics;
using Raylib_cs;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// The 3D view drawn into a target smaller than the window and stretched over it: a software
/// rasteriser's cost goes with the pixels it fills. The target is remade when the size changes and
/// freed when the view goes back to full size. Main thread, window open.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private RenderTexture2D target;

    /// <summary>The drawing size for a window of <paramref name="width"/> × <paramref name="height"/> at <paramref name="scale"/>.</summary>
    public static (int width, int height) SizeFor(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>
    /// Starts drawing into the target when <paramref name="scale"/> is below 1 and a target could be made;
    /// false draws straight to the window.
    /// </summary>
    public bool Begin(int width, int height, float scale, out int drawWidth, out int drawHeight)
    {
        (drawWidth, drawHeight) = (width, height);
        if (scale >= 0.999f)
        {
            Free();
            return false;
        }
        var (w, h) = SizeFor(width, height, scale);
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            Free();
            target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0) return false;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(target);
        (drawWidth, drawHeight) = (w, h);
        return true;
    }

    /// <summary>Back to the window, and the view stretched over <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void End(int width, int height)
    {
        Raylib.EndTextureMode();
        // Copied, not blended: see-through surfaces left their alpha in the target.
        Rlgl.DisableColorBlend();
        var t = target.Texture;
        // Render targets are stored bottom row first.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Free()
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Free();
}
