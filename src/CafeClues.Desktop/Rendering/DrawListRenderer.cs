using System.Numerics;
using CafeClues.Engine.Rendering;
using Raylib_cs;
using EngineRect = CafeClues.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Rendering;

/// <summary>Draws the engine's draw list with raylib, command by command, without allocating.</summary>
internal sealed class DrawListRenderer : IDisposable
{
    private const int RoundedSegments = 8;

    private readonly TextureCache _textures = new();
    private readonly TextLayout _layout = new();
    private readonly FontSet _fonts;
    private readonly Vector2[] _fan = new Vector2[8];
    private bool _scissor;
    private EngineRect _scissorRect;

    public DrawListRenderer(FontSet fonts) => _fonts = fonts;

    public void Draw(DrawList list)
    {
        Raylib.ClearBackground(RaylibColors.ToRaylib(list.background));
        var commands = list.commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            SetClip(c.hasClip, c.clip);
            if (c.hasClip && (c.clip.width <= 0 || c.clip.height <= 0))
            {
                continue;
            }
            if (c.kind == DrawKind.Triangles)
            {
                DrawTriangles(list.vertices, in c);
                continue;
            }
            var rotated = MathF.Abs(c.rotation) > 0.001f;
            float x = c.x, y = c.y;
            if (rotated)
            {
                // every kind turns about its top-left corner: draw it unrotated at the origin of a turned frame
                Rlgl.PushMatrix();
                Rlgl.Translatef(c.x, c.y, 0);
                Rlgl.Rotatef(c.rotation, 0, 0, 1);
                x = 0;
                y = 0;
            }
            var tint = RaylibColors.ToRaylib(c.color);
            switch (c.kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c, x, y, tint);
                    break;
                case DrawKind.Text:
                    DrawText(in c, x, y, tint);
                    break;
                case DrawKind.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(x, y, c.width, c.height), tint);
                    break;
                case DrawKind.RoundedRectangle:
                    var shortest = MathF.Min(c.width, c.height);
                    var roundness = shortest > 0 ? Math.Clamp(2 * c.cornerRadius / shortest, 0, 1) : 0;
                    Raylib.DrawRectangleRounded(new Rectangle(x, y, c.width, c.height), roundness, RoundedSegments, tint);
                    break;
            }
            if (rotated)
            {
                Rlgl.PopMatrix();
            }
        }
        SetClip(false, default);
    }

    private void SetClip(bool hasClip, EngineRect clip)
    {
        if (hasClip == _scissor && (!hasClip || clip == _scissorRect))
        {
            return;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
        }
        _scissor = hasClip;
        _scissorRect = clip;
        if (hasClip)
        {
            var x0 = (int)MathF.Floor(clip.x);
            var y0 = (int)MathF.Floor(clip.y);
            var x1 = (int)MathF.Ceiling(clip.xMax);
            var y1 = (int)MathF.Ceiling(clip.yMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private void DrawText(in DrawCommand c, float x, float y, RlColor tint)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0.5f)
        {
            return;
        }
        var face = c.bold ? _fonts.bold : _fonts.regular;
        _layout.Layout(c.text, face, c.fontSize, c.width, c.wrap);
        _layout.Draw(c.text, face, c.fontSize, x, y, c.width, c.height, c.alignment, tint);
    }

    private void DrawSprite(in DrawCommand c, float x, float y, RlColor tint)
    {
        if (c.sprite == null || !_textures.TryGet(c.sprite, out var tex))
        {
            return;
        }
        var region = c.sprite.region;
        // the region is measured in the picture file's pixels; the texture may differ if the file changed
        var sx = tex.Width / (float)c.sprite.width;
        var sy = tex.Height / (float)c.sprite.height;
        float srcX = region.x * sx, srcY = region.y * sy, srcW = region.width * sx, srcH = region.height * sy;
        var fill = c.fillAmount;
        if (fill <= 0)
        {
            return;
        }
        if (fill < 1 && c.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(tex, x, y, c.width, c.height, srcX, srcY, srcW, srcH, c.flipX, c.flipY, fill, tint);
            return;
        }
        float dx = x, dy = y, dw = c.width, dh = c.height;
        if (fill < 1 && c.fillMethod == FillMethod.Horizontal)
        {
            // filled from the left of the screen image, which is the right of the picture when mirrored
            dw = c.width * fill;
            if (c.flipX)
            {
                srcX += srcW * (1 - fill);
            }
            srcW *= fill;
        }
        else if (fill < 1 && c.fillMethod == FillMethod.Vertical)
        {
            // filled from the bottom
            dy = y + c.height * (1 - fill);
            dh = c.height * fill;
            if (!c.flipY)
            {
                srcY += srcH * (1 - fill);
            }
            srcH *= fill;
        }
        var src = new Rectangle(srcX, srcY, c.flipX ? -srcW : srcW, c.flipY ? -srcH : srcH);
        Raylib.DrawTexturePro(tex, src, new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// A pie of the picture: from twelve o'clock clockwise through the given part of the turn, as a fan of
    /// triangles from the centre to the rectangle's edge (with the corners the pie passes).
    /// </summary>
    private void DrawRadial(Texture2D tex, float x, float y, float w, float h, float srcX, float srcY, float srcW, float srcH,
        bool flipX, bool flipY, float fill, RlColor tint)
    {
        var hw = w / 2;
        var hh = h / 2;
        var corner = MathF.Atan2(hw, hh);
        var end = fill * MathF.Tau;
        var n = 0;
        _fan[n++] = EdgePoint(0, hw, hh);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        for (var i = 0; i < corners.Length; i++)
        {
            if (corners[i] < end)
            {
                _fan[n++] = EdgePoint(corners[i], hw, hh);
            }
        }
        _fan[n++] = EdgePoint(end, hw, hh);

        var cx = x + hw;
        var cy = y + hh;
        Rlgl.CheckRenderBatchLimit(3 * (n - 1));
        // a change of mode resets the batch's texture, so the texture is set after Begin
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < n - 1; i++)
        {
            // counter-clockwise on screen, the winding raylib draws
            Vertex(tex, 0, 0, cx, cy, w, h, srcX, srcY, srcW, srcH, flipX, flipY);
            Vertex(tex, _fan[i + 1].X, _fan[i + 1].Y, cx, cy, w, h, srcX, srcY, srcW, srcH, flipX, flipY);
            Vertex(tex, _fan[i].X, _fan[i].Y, cx, cy, w, h, srcX, srcY, srcW, srcH, flipX, flipY);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Textured triangles given in screen pixels, three corners each, turned to the winding raylib draws.</summary>
    private void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawCommand c)
    {
        if (c.sprite == null || c.vertexCount < 3 || c.vertexStart < 0 || c.vertexStart + c.vertexCount > vertices.Length ||
            !_textures.TryGet(c.sprite, out var tex))
        {
            return;
        }
        var tint = RaylibColors.ToRaylib(c.color);
        var tris = vertices.Slice(c.vertexStart, c.vertexCount - c.vertexCount % 3);
        Rlgl.CheckRenderBatchLimit(tris.Length);
        // a change of mode resets the batch's texture, so the texture is set after Begin
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            ref readonly var a = ref tris[i];
            ref readonly var b = ref tris[i + 1];
            ref readonly var d = ref tris[i + 2];
            // with y down, a positive cross product is clockwise on screen: swap two corners
            var cross = (b.x - a.x) * (d.y - a.y) - (b.y - a.y) * (d.x - a.x);
            TriangleVertex(a);
            if (cross > 0)
            {
                TriangleVertex(d);
                TriangleVertex(b);
            }
            else
            {
                TriangleVertex(b);
                TriangleVertex(d);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // quads drawn after triangles in the same batch come out sheared; a fresh batch keeps them square
        Rlgl.DrawRenderBatchActive();
    }

    private static void TriangleVertex(in DrawVertex v)
    {
        Rlgl.TexCoord2f(v.u, v.v);
        Rlgl.Vertex2f(v.x, v.y);
    }

    /// <summary>Where the ray at the angle (0 = up, clockwise) leaves a rectangle of half size (hw, hh); offset from its centre.</summary>
    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    private static void Vertex(Texture2D tex, float ox, float oy, float cx, float cy, float w, float h,
        float srcX, float srcY, float srcW, float srcH, bool flipX, bool flipY)
    {
        var u = (ox + w / 2) / w;
        var v = (oy + h / 2) / h;
        if (flipX)
        {
            u = 1 - u;
        }
        if (flipY)
        {
            v = 1 - v;
        }
        Rlgl.TexCoord2f((srcX + u * srcW) / tex.Width, (srcY + v * srcH) / tex.Height);
        Rlgl.Vertex2f(cx + ox, cy + oy);
    }

    public void Dispose() => _textures.Dispose();
}
