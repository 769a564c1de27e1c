using System.Numerics;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// The part of a rectangle or rounded rectangle that a fill amount shows: the outline (a convex polygon, clockwise
/// on the screen, relative to the top-left corner) is cut by a line for the straight fills or to a pie for the
/// round one, and drawn as a fan of triangles, plain or with a picture laid over the whole rectangle.
/// </summary>
internal sealed class FillShape
{
    private const int CornerSegments = 8;

    private Vector2[] _outline = new Vector2[4 * (CornerSegments + 1)];
    private Vector2[] _cut = new Vector2[4 * (CornerSegments + 1) + 4];
    private int _outlineCount;
    private int _cutCount;
    private float _w;
    private float _h;

    public void Rectangle(float w, float h)
    {
        _w = w;
        _h = h;
        _outline[0] = new Vector2(0, 0);
        _outline[1] = new Vector2(w, 0);
        _outline[2] = new Vector2(w, h);
        _outline[3] = new Vector2(0, h);
        _outlineCount = 4;
    }

    public void Rounded(float w, float h, float radius)
    {
        var r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        if (r <= 0.01f)
        {
            Rectangle(w, h);
            return;
        }
        _w = w;
        _h = h;
        _outlineCount = 0;
        Corner(r, r, r, -1, 0, 0, -1);
        Corner(w - r, r, r, 0, -1, 1, 0);
        Corner(w - r, h - r, r, 1, 0, 0, 1);
        Corner(r, h - r, r, 0, 1, -1, 0);
    }

    /// <summary>A quarter circle about (cx, cy) from the direction (ax, ay) to (bx, by), clockwise on the screen.</summary>
    private void Corner(float cx, float cy, float r, float ax, float ay, float bx, float by)
    {
        for (var i = 0; i <= CornerSegments; i++)
        {
            var t = i * (MathF.PI / 2) / CornerSegments;
            var c = MathF.Cos(t);
            var s = MathF.Sin(t);
            _outline[_outlineCount++] = new Vector2(cx + r * (ax * c + bx * s), cy + r * (ay * c + by * s));
        }
    }

    /// <summary>
    /// Keeps the part the fill shows on the screen: from the left for <see cref="FillMethod.Horizontal"/>, from
    /// the bottom for <see cref="FillMethod.Vertical"/>, and clockwise from twelve o'clock for
    /// <see cref="FillMethod.Radial360"/>.
    /// </summary>
    public void Cut(FillMethod method, float amount)
    {
        amount = Math.Clamp(amount, 0, 1);
        switch (method)
        {
            case FillMethod.Vertical:
                CutByLine(new Vector2(0, -1), -_h * (1 - amount));
                break;
            case FillMethod.Radial360:
                Pie(amount * MathF.Tau);
                break;
            default:
                CutByLine(new Vector2(1, 0), _w * amount);
                break;
        }
    }

    /// <summary>Keeps the points p with dot(n, p) ≤ limit.</summary>
    private void CutByLine(Vector2 n, float limit)
    {
        _cutCount = 0;
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % _outlineCount];
            var da = Vector2.Dot(n, a) - limit;
            var db = Vector2.Dot(n, b) - limit;
            if (da <= 0)
            {
                _cut[_cutCount++] = a;
            }
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                _cut[_cutCount++] = Vector2.Lerp(a, b, da / (da - db));
            }
        }
    }

    /// <summary>The centre, then the outline from twelve o'clock clockwise through the angle.</summary>
    private void Pie(float end)
    {
        var centre = new Vector2(_w / 2, _h / 2);
        _cutCount = 0;
        _cut[_cutCount++] = centre;
        _cut[_cutCount++] = Hit(centre, 0);
        // the outline is clockwise: start at the first point past twelve o'clock
        var first = 0;
        var best = float.MaxValue;
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = Angle(centre, _outline[i]);
            if (a < best)
            {
                best = a;
                first = i;
            }
        }
        for (var k = 0; k < _outlineCount; k++)
        {
            var p = _outline[(first + k) % _outlineCount];
            var a = Angle(centre, p);
            if (a > 0 && a < end)
            {
                _cut[_cutCount++] = p;
            }
        }
        _cut[_cutCount++] = Hit(centre, end);
    }

    /// <summary>Clockwise from twelve o'clock, 0 to 2π.</summary>
    private static float Angle(Vector2 centre, Vector2 p)
    {
        var a = MathF.Atan2(p.X - centre.X, centre.Y - p.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Where the ray from the centre at the angle leaves the outline.</summary>
    private Vector2 Hit(Vector2 centre, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var best = float.MaxValue;
        for (var i = 0; i < _outlineCount; i++)
        {
            var a = _outline[i] - centre;
            var e = _outline[(i + 1) % _outlineCount] - _outline[i];
            var denominator = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(denominator) < 1e-9f)
            {
                continue;
            }
            // centre + t d = outline[i] + s e
            var t = (a.X * e.Y - a.Y * e.X) / denominator;
            var s = (a.X * d.Y - a.Y * d.X) / denominator;
            if (t >= 0 && s >= -1e-4f && s <= 1 + 1e-4f && t < best)
            {
                best = t;
            }
        }
        return best == float.MaxValue ? centre : centre + d * best;
    }

    /// <summary>Draws the cut shape with its corner at (x, y), untextured.</summary>
    public void Draw(float x, float y, Color tint)
    {
        if (_cutCount < 3)
        {
            return;
        }
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < _cutCount - 1; i++)
        {
            // counter-clockwise on the screen, the winding raylib draws
            Rlgl.Vertex2f(x + _cut[0].X, y + _cut[0].Y);
            Rlgl.Vertex2f(x + _cut[i + 1].X, y + _cut[i + 1].Y);
            Rlgl.Vertex2f(x + _cut[i].X, y + _cut[i].Y);
        }
        Rlgl.End();
        // quads drawn after triangles in the same batch come out sheared; a fresh batch keeps them square
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the cut shape with its corner at (x, y), the picture's source rectangle (in texture pixels) spread over
    /// the whole uncut rectangle, mirrored as asked.
    /// </summary>
    public void Draw(float x, float y, Color tint, Texture2D texture, float srcX, float srcY, float srcW, float srcH, bool flipX, bool flipY)
    {
        if (_cutCount < 3 || _w <= 0 || _h <= 0)
        {
            return;
        }
        // a change of mode resets the batch's texture, so the texture is set after Begin
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < _cutCount - 1; i++)
        {
            Vertex(x, y, _cut[0], texture, srcX, srcY, srcW, srcH, flipX, flipY);
            Vertex(x, y, _cut[i + 1], texture, srcX, srcY, srcW, srcH, flipX, flipY);
            Vertex(x, y, _cut[i], texture, srcX, srcY, srcW, srcH, flipX, flipY);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private void Vertex(float x, float y, Vector2 p, Texture2D texture, float srcX, float srcY, float srcW, float srcH, bool flipX, bool flipY)
    {
        var u = p.X / _w;
        var v = p.Y / _h;
        if (flipX)
        {
            u = 1 - u;
        }
        if (flipY)
        {
            v = 1 - v;
        }
        Rlgl.TexCoord2f((srcX + u * srcW) / texture.Width, (srcY + v * srcH) / texture.Height);
        Rlgl.Vertex2f(x + p.X, y + p.Y);
    }
}
