/*
 * Turns the interface's list of items into raylib draw calls, once per frame and in list order, so
 * later items cover earlier ones. Draw refreshes the layout, then sends each visible item through
 * the picture, raw picture and label steps, with the focus ring last. Textures come from a cache
 * that counts frames and drops idle entries, while line breaks and encoded text are kept per label
 * and rebuilt only when their inputs change. Colours and rectangles pass through the small
 * conversions at the end. Unload frees the GPU resources, and a later Draw loads them again.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Color = Sortie.Engine.Core.Color;
using RColor = Raylib_cs.Color;
using Rect = Sortie.Engine.Interface.Rect;

namespace Sortie.Engine.Desktop.Interface;

/// <summary>
/// Draws a runtime's canvases over the 3D view: pictures (flat or textured, rounded, outlined,
/// shadowed, partly filled), raw pictures and labels, tinted by their controls. Call
/// <see cref="Draw"/> between BeginDrawing and EndDrawing after the scene, on the window thread;
/// fonts load on the first draw, so the window must exist by then.
/// </summary>
public sealed class InterfaceRenderer
{
    private readonly FontSet fonts = new();
    /// <summary>
    /// Keys are held weakly, so a label's cached layout goes away with the label and needs no
    /// removal here.
    /// </summary>
    private readonly ConditionalWeakTable<Label, LabelText> texts = new();
    private static readonly ConditionalWeakTable<Label, LabelText>.CreateValueCallback newText = static _ => new LabelText();
    private bool loaded;

    public InterfaceRenderer()
    {
    }

    /// <summary>Uploaded textures of pictures and raw pictures; other drawing may share it.</summary>
    public TextureCache Textures { get; } = new();

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!loaded)
        {
            fonts.Load();
            loaded = true;
        }
        var ui = runtime.Interface;
        ui.Layout(screenWidth, screenHeight);
        // Must come before any Get: it advances the frame number that Get stamps on textures, and
        // does its unloading before this frame queues draws that use them.
        Textures.BeginFrame();
        bool focusShown = ui.Navigation.FocusVisible;
        foreach (ref readonly var item in ui.Items)
        {
            // Such an item would reach at most alpha 1 of 255. Skipping here, before the matrix is
            // pushed, keeps push and pop paired.
            if (item.Alpha <= 0.002f) continue;
            bool turned = item.Rotation != 0f;
            if (turned)
            {
                // Drawn as if upright, turned about the pivot by the batch's transform.
                Rlgl.PushMatrix();
                // The last transform given applies to vertices first: the pivot moves to the
                // origin, the turn happens there, and the pivot moves back. With the pivot at
                // (100, 50), that point stays where it is.
                Rlgl.Translatef(item.Pivot.X, item.Pivot.Y, 0f);
                Rlgl.Rotatef(item.Rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-item.Pivot.X, -item.Pivot.Y, 0f);
            }
            if (item.Picture is { } picture) DrawPicture(item, picture);
            if (item.RawPicture is { } raw) DrawRawPicture(item, raw);
            if (item.Label is { } label) DrawLabel(item, label);
            // Drawn before the matrix is popped, so the ring turns with its control.
            if (focusShown && item.OwnControl is { IsFocused: true }) DrawFocusRing(item);
            if (turned) Rlgl.PopMatrix();
        }
    }

    private static readonly RColor FocusOuter = new(255, 255, 255, 255);
    private static readonly RColor FocusInner = new(11, 15, 26, 200);

    // A ring just outside the control, bright on dark and dark-edged on bright, so focus reads on any backdrop.
    private static void DrawFocusRing(in InterfaceItem item)
    {
        float unit = MathF.Abs(item.Scale.Y);
        float gap = MathF.Max(3f, 5f * unit), thick = MathF.Max(3f, 4f * unit);
        var r = item.Rect;
        var ring = new Rect(r.X - gap - thick, r.Y - gap - thick, r.Width + 2f * (gap + thick), r.Height + 2f * (gap + thick));
        // The corner radius grows by the same distance as the ring, which keeps its curve parallel
        // to the picture's.
        float radius = (item.Picture?.CornerRadius ?? 0f) * unit + gap + thick;
        Raylib.DrawRectangleRoundedLinesEx(ToRl(ring), Roundness(ring, radius), 0, thick, FocusOuter);
        var inner = new Rect(ring.X + thick, ring.Y + thick, ring.Width - 2f * thick, ring.Height - 2f * thick);
        Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, MathF.Max(0f, radius - thick)), 0, MathF.Max(1f, thick * 0.5f), FocusInner);
    }

    public void Unload()
    {
        Textures.Unload();
        if (loaded) fonts.Unload();
        loaded = false;
    }

    // ---- Pictures ----

    private void DrawPicture(in InterfaceItem item, Picture p)
    {
        var tint = item.OwnControl is { } control ? control.CurrentTint : Color.White;
        var colour = Multiply(p.Color, tint);
        float alpha = item.Alpha;
        // The absolute value keeps radius, shadow and outline sizes positive when an item is
        // mirrored by a negative scale.
        float unit = MathF.Abs(item.Scale.Y);
        float radius = p.CornerRadius * unit;
        var rect = item.Rect;
        Texture2D? gpu = p.Texture is null ? null : Textures.Get(p.Texture);
        // Shrinks the rectangle before anything is drawn, so shadow, fill and outline all follow
        // the fitted picture.
        if (gpu is { } t && p.PreserveAspect) rect = Fit(rect, t.Width, t.Height);
        if (rect.Width <= 0f || rect.Height <= 0f) return;

        // Goes under the picture and has its full outline even when the fill is partial. ToRl
        // knows nothing of the control's tint, so its alpha is multiplied in here.
        if (p.ShadowOffset > 0f)
            Shape(rect with { Y = rect.Y + p.ShadowOffset * unit }, radius, ToRl(p.ShadowColor, alpha * tint.A));

        var fill = p.FillMethod;
        float amount = Math.Clamp(p.FillAmount, 0f, 1f);
        var c = ToRl(colour, alpha);
        // A complete radial fill takes the other branch, where FillMethod.None draws the whole
        // rectangle and a flat picture keeps its rounded corners.
        if (fill == FillMethod.Radial360 && amount < 1f)
        {
            Fan(rect, p.FillOrigin, p.FillClockwise, amount, gpu?.Id ?? Rlgl.GetTextureIdDefault(), c);
        }
        else
        {
            // Area and uv are cut together, so a partial fill uncovers the texture instead of
            // squeezing it.
            var area = fill is FillMethod.Horizontal or FillMethod.Vertical
                ? FillGeometry.Linear(rect, fill, p.FillOrigin, amount, out var uv)
                : FillGeometry.Linear(rect, FillMethod.None, 0, 1f, out uv);
            if (gpu is { } tex)
            {
                // DrawTexturePro wants its source in texels, so fractions are scaled up: a uv
                // width of 0.5 on a 256 wide texture gives 128.
                var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
                if (area.Width > 0f && area.Height > 0f)
                    Raylib.DrawTexturePro(tex, src, ToRl(area), Vector2.Zero, 0f, c);
            }
            else
            {
                Shape(area, radius, c);
            }
        }

        if (p.OutlineWidth > 0f)
        {
            var rec = ToRl(rect);
            float thick = MathF.Max(1f, p.OutlineWidth * unit);
            var oc = ToRl(p.OutlineColor, alpha * tint.A);
            if (radius >= 0.5f) Raylib.DrawRectangleRoundedLinesEx(rec, Roundness(rect, radius), 0, thick, oc);
            else Raylib.DrawRectangleLinesEx(rec, thick, oc);
        }
    }

    private void DrawRawPicture(in InterfaceItem item, RawPicture raw)
    {
        // Without a texture nothing is drawn, unlike a picture, which falls back to a flat shape.
        if (raw.Texture is null) return;
        var tex = Textures.Get(raw.Texture);
        var uv = raw.UVRect;
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRl(item.Rect), Vector2.Zero, 0f, ToRl(raw.Color, item.Alpha));
    }

    private static void Shape(Rect r, float radius, RColor colour)
    {
        if (r.Width <= 0f || r.Height <= 0f || colour.A == 0) return;
        if (radius >= 0.5f) Raylib.DrawRectangleRounded(ToRl(r), Roundness(r, radius), 0, colour);
        else Raylib.DrawRectangleRec(ToRl(r), colour);
    }

    /// <summary>
    /// Raylib measures roundness as a fraction of half the shorter side. A radius of 10 on 100 by
    /// 40 gives 20 / 40 = 0.5. Callers rule out empty rectangles, which would divide by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static void Fan(Rect rect, int origin, bool clockwise, float amount, uint textureId, RColor c)
    {
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(rect, origin, clockwise, amount, pts);
        if (n < 3) return;
        // Quads with a repeated corner, as raylib draws its own triangles: a change of draw mode
        // would start a batch entry on the default texture and lose ours.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Each triangle joins the first point to two neighbouring ones, so 5 points make 3
        // triangles.
        for (int i = 1; i + 1 < n; i++)
        {
            var a = pts[0];
            var b = pts[i];
            // For a (0, 0), b (10, 0) and d (0, 10) the cross product below is 100, so b and d
            // swap. This makes both fill directions survive culling.
            var d = pts[i + 1];
            // Raylib keeps triangles wound anticlockwise on screen (negative cross product with y down).
            if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0f) (b, d) = (d, b);
            Vertex(rect, a);
            Vertex(rect, b);
            Vertex(rect, d);
            Vertex(rect, d);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Rect rect, Vector2 p)
    {
        // Coordinates are relative to the full rectangle, so the image stays still as the fill
        // grows. They must be set before Vertex2f, which stores the current ones with the vertex.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Rect Fit(Rect r, int width, int height)
    {
        if (width <= 0 || height <= 0 || r.Width <= 0f || r.Height <= 0f) return r;
        // The smaller ratio lets both sides fit, enlarging if there is room: a 50 by 50 image in
        // 200 by 100 gets scale 2 and is centred 50 from the left.
        float s = MathF.Min(r.Width / width, r.Height / height);
        float w = width * s, h = height * s;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    // ---- Labels ----

    private unsafe void DrawLabel(in InterfaceItem item, Label label)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        float px = label.FontSize * MathF.Abs(item.Scale.Y);
        if (px < 1f) return;
        var font = fonts.Pick(px, label.Bold, out var advances);
        float spacing = fonts.Spacing(font, px);
        var rect = item.Rect;
        var layout = texts.GetValue(label, newText);
        // Colour, alignment and line spacing are applied afresh below, so changing them needs no
        // rebuild.
        if (!layout.Matches(label, px, rect.Width)) Rebuild(layout, label, px, rect.Width, font, advances, spacing);

        int lines = layout.Lines.Count;
        float lineHeight = px * label.LineSpacing;
        // The last line adds only its own height: 3 lines at 20 pixels with spacing 1.2 take 2 *
        // 24 + 20 = 68.
        float total = (lines - 1) * lineHeight + px;
        // Alignment values run row by row, three columns each: 5 gives column 2 and row 1, which
        // is right and middle.
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.YMax - total,
        };
        var colour = ToRl(label.Color, item.Alpha);
        var shadow = ToRl(label.ShadowColor, item.Alpha * label.Color.A);
        float shadowOffset = MathF.Max(1f, MathF.Round(px * 0.06f));
        for (int i = 0; i < lines; i++, y += lineHeight)
        {
            float w = layout.Lines[i].Width;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.XMax - w,
            };
            // Whole pixels keep upright glyphs from blurring between texels.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            // Pinned because raylib reads the bytes through a pointer. The arrays hold at least
            // the terminator, so the pointer is not null even for a blank line.
            fixed (byte* text = layout.Utf8[i])
            {
                if (label.Shadow && shadow.A > 0)
                    Raylib.DrawTextEx(font, (sbyte*)text, at + new Vector2(shadowOffset), px, spacing, shadow);
                Raylib.DrawTextEx(font, (sbyte*)text, at, px, spacing, colour);
            }
        }
    }

    private static void Rebuild(LabelText layout, Label label, float px, float width, Font font, Dictionary<int, float> advances, float spacing)
    {
        layout.Text = label.Text;
        layout.PixelSize = px;
        layout.Width = width;
        layout.Wrap = label.Wrap;
        layout.Bold = label.Bold;
        layout.Lines.Clear();
        layout.Utf8.Clear();
        // Advances are stored at the font's base size: with base 32 and text at 16 pixels they are
        // halved.
        float scale = px / MathF.Max(1, font.BaseSize);
        float fallback = advances.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
        float Advance(char ch) => (advances.TryGetValue(ch, out var a) ? a : fallback) * scale + spacing;
        // A little slack so text measured to exactly the width does not wrap by rounding.
        TextWrapper.Wrap(label.Text, width + 0.5f, label.Wrap, Advance, layout.Lines);
        foreach (var line in layout.Lines)
        {
            var s = label.Text.AsSpan(line.Start, line.Length).TrimEnd('\r');
            // The extra byte stays zero and ends the string for raylib, so "Hi" takes 3 bytes.
            var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, bytes);
            layout.Utf8.Add(bytes);
        }
    }

    // ---- Conversions ----

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static RColor ToRl(Color c, float alpha) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// Clamping stops out-of-range colours from wrapping, and adding 0.5 rounds to nearest: 0.5
    /// becomes 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
