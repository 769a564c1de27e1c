using System.Numerics;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Desktop.Platform;
using Raylib_cs;
using EngineRect = CafeClues.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with raylib, command by command, without allocating. Each kind of command has its
/// own method; a new kind gets a case in <see cref="DrawCommand(in Engine.Rendering.DrawCommand, int)"/> and, when
/// it can reach outside its rectangle, in <see cref="Bounds"/>.
/// <para>
/// The picture on the screen is kept between frames: in the window's back buffer, which is then never swapped
/// and shows its changed parts through <see cref="GlxSubBufferCopy"/>, or, where that is missing, in a texture of
/// the window's size copied to the screen and swapped. A frame draws again only the parts where a command
/// differs from the frame before (its old and its new place), so a breathing item or a ticking clock costs its
/// own few pixels, not the screen. Texts keep their layouts between frames,
/// pictures are loaded ahead by <see cref="Pump"/>, and what lies under an opaque rectangle over the whole
/// screen (a loading screen) is not drawn at all.
/// </para>
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private const int RoundedSegments = 8;

    /// <summary>Pixels added round a command's rectangle for filtering and smoothing that spill over its edge.</summary>
    private const float Margin = 2;

    /// <summary>
    /// Separate parts redrawn at most; more are joined. Enough for each of a location's strolling people to be a
    /// part of its own, so that the screen between them is not drawn again.
    /// </summary>
    private const int MaxRegions = 12;

    /// <summary>Above this part of the screen, the whole screen is drawn again (it costs less than many pieces).</summary>
    private const float FullRedrawShare = 0.6f;

    private readonly TextureCache _textures = new();
    private readonly TextCache _texts = new();
    private readonly FillShape _shape = new();
    private readonly FontSet _fonts;
    private readonly DrawListSnapshot _onScreen = new();
    private readonly List<int> _changedNow = new();
    private readonly List<int> _changedBefore = new();
    private readonly List<EngineRect> _regions = new();
    private EngineRect[] _bounds = new EngineRect[1024];
    private EngineRect[] _boundsBefore = new EngineRect[1024];
    private TextBlock?[] _blocks = new TextBlock?[1024];
    private RenderTexture2D _target;
    private bool _scissor;
    private EngineRect _scissorRect;
    private EngineRect _region;
    private bool _full;
    private DrawList? _list;
    private bool _direct;
    private bool _drawnBefore;
    private int _width;
    private int _height;

    /// <summary>Call with the window open (its context current).</summary>
    public DrawListRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _copier = allowSubBufferCopy ? GlxSubBufferCopy.TryCreate() : null;
    }

    /// <summary>Off in tests of the texture the picture is otherwise kept in.</summary>
    internal static bool allowSubBufferCopy = true;

    private readonly GlxSubBufferCopy? _copier;

    /// <summary>Whether the picture is kept in the back buffer and shown a part at a time (else in a texture).</summary>
    public bool keepsPictureInBackBuffer => _copier != null;

    public TextureCache textures => _textures;

    public TextCache texts => _texts;

    public FontSet fonts => _fonts;

    /// <summary>Commands skipped in the last drawn frame because an opaque cover hid them.</summary>
    public int hidden { get; private set; }

    /// <summary>The part of the screen drawn again in the last drawn frame, 0 to 1.</summary>
    public float redrawn { get; private set; }

    /// <summary>Whether the list would show anything else than the screen shows now.</summary>
    public bool Changed(DrawList list)
    {
        if (_textures.TakeSwapped())
        {
            // a picture now has finer pixels than those on the screen
            _onScreen.Invalidate();
            return true;
        }
        return !_onScreen.Matches(list);
    }

    /// <summary>Has the next frame drawn in full (after the window was hidden, say).</summary>
    public void Invalidate() => _onScreen.Invalidate();

    /// <summary>Starts the counters of a frame; call once a frame, drawn or not.</summary>
    public void BeginFrame()
    {
        _textures.BeginFrame();
        _texts.BeginFrame();
    }

    /// <summary>
    /// Loads ahead the pictures the game has asked for, spending about the given time uploading, and takes in the
    /// glyphs rasterised ahead; with the frame's list, unloads the large pictures no longer drawn.
    /// </summary>
    public void Pump(double budgetMilliseconds, DrawList? list = null)
    {
        if (list != null)
        {
            _textures.Evict(list);
        }
        Canvas.FitArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), out var scale);
        _textures.screenScale = scale;
        _textures.Pump(budgetMilliseconds);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_fonts.TakeAhead() > 0)
        {
            _textures.AddTicks(System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>
    /// Brings the kept picture up to date with the list, drawing again only where it changed; <see cref="Show"/>
    /// then puts it on the screen. Call between BeginDrawing and the end of the frame.
    /// </summary>
    public void Draw(DrawList list)
    {
        var width = Math.Max(1, list.screenWidth);
        var height = Math.Max(1, list.screenHeight);
        // The very first frame goes straight to the screen: setting up a kept texture and the copy from it
        // costs the software renderer tens of milliseconds of compiling, better spent after the window shows.
        _direct = _copier != null || !_drawnBefore;
        if (!_drawnBefore || _width != width || _height != height)
        {
            // a new or resized window's buffer holds nothing yet
            _onScreen.Invalidate();
        }
        _drawnBefore = true;
        _width = width;
        _height = height;
        if (!_direct && (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height))
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(width, height);
            _onScreen.Invalidate();
        }
        _list = list;
        var commands = list.commands;
        Grow(commands.Length);
        var first = FirstVisible(list);
        hidden = first;
        MeasureAll(list, first);
        var screen = new EngineRect(0, 0, width, height);
        FindRegions(list, screen);

        if (!_direct)
        {
            Raylib.BeginTextureMode(_target);
        }
        var area = 0f;
        for (var r = 0; r < _regions.Count; r++)
        {
            _region = _regions[r];
            _full = _region == screen;
            area += _region.width * _region.height;
            SetClip(false, default);
            Raylib.ClearBackground(RaylibColors.ToRaylib(list.background));
            for (var i = first; i < commands.Length; i++)
            {
                if (Overlaps(_bounds[i], _region))
                {
                    DrawCommand(in commands[i], i);
                }
            }
        }
        redrawn = area / (width * (float)height);
        _onScreen.Capture(list);
        (_bounds, _boundsBefore) = (_boundsBefore, _bounds);
        Array.Clear(_blocks, 0, commands.Length);
    }

    /// <summary>Finishes drawing: the back buffer then holds the frame's whole picture (for a screenshot).</summary>
    public void Show()
    {
        // the last region's scissor ends here, where the batch is flushed anyway
        _full = true;
        SetClip(false, default);
        if (_direct)
        {
            // drawn on the screen itself
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Raylib.EndTextureMode();
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        // a plain copy of the pixels, which the graphics library does far faster than drawing the texture
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, 0);
        RlglNative.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, 0);
    }

    /// <summary>Puts the frame on the screen: the parts drawn again (all of it when none was), or the swapped buffer.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        if (_copier == null)
        {
            Raylib.SwapScreenBuffer();
            return;
        }
        if (_regions.Count == 0)
        {
            // nothing changed: a refresh of what the window shows
            _copier.Copy(0, 0, _width, _height, _height);
            return;
        }
        foreach (var r in _regions)
        {
            _copier.Copy((int)r.x, (int)r.y, (int)r.width, (int)r.height, _height);
        }
    }

    private void Grow(int count)
    {
        if (_bounds.Length >= count)
        {
            return;
        }
        var size = Math.Max(count, _bounds.Length * 2);
        Array.Resize(ref _bounds, size);
        Array.Resize(ref _boundsBefore, size);
        Array.Resize(ref _blocks, size);
    }

    /// <summary>
    /// Lays out the texts and finds where every visible command draws; hidden ones draw nowhere. The texts under a
    /// cover are laid out too, so that their glyphs are ready when it lifts.
    /// </summary>
    private void MeasureAll(DrawList list, int first)
    {
        var commands = list.commands;
        var ordinal = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            TextBlock? block = null;
            if (c.kind == DrawKind.Text && !string.IsNullOrEmpty(c.text) && c.fontSize > 0.5f)
            {
                block = _texts.Get(ordinal++, in c, c.bold ? _fonts.bold : _fonts.regular);
            }
            _blocks[i] = block;
            _bounds[i] = i >= first ? Bounds(in c, block) : default;
        }
    }

    /// <summary>
    /// The screen rectangle a command may touch: its rectangle (with the glyphs of a text, which may reach past it),
    /// turned, widened by <see cref="Margin"/>, cut to its clip.
    /// </summary>
    private static EngineRect Bounds(in DrawCommand c, TextBlock? block)
    {
        float x0 = 0, y0 = 0, x1 = c.width, y1 = c.height;
        if (block != null)
        {
            x0 = MathF.Min(x0, block.minX);
            y0 = MathF.Min(y0, block.minY);
            x1 = MathF.Max(x1, block.maxX);
            y1 = MathF.Max(y1, block.maxY);
        }
        float minX, minY, maxX, maxY;
        if (MathF.Abs(c.rotation) > 0.001f)
        {
            var a = c.rotation * (MathF.PI / 180f);
            var cos = MathF.Cos(a);
            var sin = MathF.Sin(a);
            minX = minY = float.MaxValue;
            maxX = maxY = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                var px = (k & 1) == 0 ? x0 : x1;
                var py = (k & 2) == 0 ? y0 : y1;
                var sx = c.x + px * cos - py * sin;
                var sy = c.y + px * sin + py * cos;
                minX = MathF.Min(minX, sx);
                maxX = MathF.Max(maxX, sx);
                minY = MathF.Min(minY, sy);
                maxY = MathF.Max(maxY, sy);
            }
        }
        else
        {
            minX = c.x + x0;
            minY = c.y + y0;
            maxX = c.x + x1;
            maxY = c.y + y1;
        }
        var r = new EngineRect(minX - Margin, minY - Margin, maxX - minX + 2 * Margin, maxY - minY + 2 * Margin);
        if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.width) || !float.IsFinite(r.height))
        {
            return default;
        }
        return c.hasClip ? r.Intersect(ScissorOf(c.clip)) : r;
    }

    /// <summary>The parts of the screen to draw again: where the changed commands were and are, or all of it.</summary>
    private void FindRegions(DrawList list, EngineRect screen)
    {
        _regions.Clear();
        if (!_onScreen.FindChanges(list, _changedNow, _changedBefore))
        {
            _regions.Add(screen);
            return;
        }
        for (var k = 0; k < _changedNow.Count; k++)
        {
            AddRegion(_bounds[_changedNow[k]], screen);
        }
        for (var k = 0; k < _changedBefore.Count; k++)
        {
            AddRegion(_boundsBefore[_changedBefore[k]], screen);
        }
        var area = 0f;
        foreach (var r in _regions)
        {
            area += r.width * r.height;
        }
        if (area > FullRedrawShare * screen.width * screen.height)
        {
            _regions.Clear();
            _regions.Add(screen);
        }
    }

    /// <summary>Adds a rectangle (whole pixels) to the regions, joining it with those it touches.</summary>
    private void AddRegion(EngineRect r, EngineRect screen)
    {
        r = r.Intersect(screen);
        if (r.width <= 0 || r.height <= 0)
        {
            return;
        }
        var x0 = MathF.Floor(r.x);
        var y0 = MathF.Floor(r.y);
        r = new EngineRect(x0, y0, MathF.Ceiling(r.xMax) - x0, MathF.Ceiling(r.yMax) - y0);
        while (true)
        {
            var joined = false;
            for (var i = 0; i < _regions.Count; i++)
            {
                if (Overlaps(_regions[i], r))
                {
                    r = Union(_regions[i], r);
                    _regions.RemoveAt(i);
                    joined = true;
                    break;
                }
            }
            if (!joined)
            {
                break;
            }
        }
        if (_regions.Count < MaxRegions)
        {
            _regions.Add(r);
            return;
        }
        // too many pieces: join the new one with the piece that grows least by it
        var best = 0;
        var growth = float.MaxValue;
        for (var i = 0; i < _regions.Count; i++)
        {
            var u = Union(_regions[i], r);
            var g = u.width * u.height - _regions[i].width * _regions[i].height;
            if (g < growth)
            {
                growth = g;
                best = i;
            }
        }
        var merged = Union(_regions[best], r);
        _regions.RemoveAt(best);
        AddRegion(merged, screen);
    }

    private static bool Overlaps(EngineRect a, EngineRect b) =>
        a.width > 0 && a.height > 0 && a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static EngineRect Union(EngineRect a, EngineRect b)
    {
        var x0 = MathF.Min(a.xMin, b.xMin);
        var y0 = MathF.Min(a.yMin, b.yMin);
        return new EngineRect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    /// <summary>A clip in whole pixels, as the scissor cuts.</summary>
    private static EngineRect ScissorOf(EngineRect clip)
    {
        var x0 = MathF.Floor(clip.x);
        var y0 = MathF.Floor(clip.y);
        return new EngineRect(x0, y0, MathF.Max(0, MathF.Ceiling(clip.xMax) - x0), MathF.Max(0, MathF.Ceiling(clip.yMax) - y0));
    }

    /// <summary>The last command that hides everything before it: an opaque, unturned rectangle over the whole screen.</summary>
    private static int FirstVisible(DrawList list)
    {
        var commands = list.commands;
        var screen = new EngineRect(0, 0, list.screenWidth, list.screenHeight);
        for (var i = commands.Length - 1; i > 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawKind.Rectangle && c.fillAmount >= 1 && Engine.Color.ToByte(c.color.a) == 255 &&
                MathF.Abs(c.rotation) <= 0.001f && Covers(c.bounds, screen) && (!c.hasClip || Covers(c.clip, screen)))
            {
                return i;
            }
        }
        return 0;
    }

    private static bool Covers(EngineRect r, EngineRect screen) =>
        r.xMin <= screen.xMin && r.yMin <= screen.yMin && r.xMax >= screen.xMax && r.yMax >= screen.yMax;

    private void DrawCommand(in DrawCommand c, int index)
    {
        SetClip(c.hasClip, c.clip);
        if (c.hasClip && (c.clip.width <= 0 || c.clip.height <= 0))
        {
            return;
        }
        if (c.kind == DrawKind.Triangles)
        {
            // corners in screen pixels already: nothing to turn
            DrawTriangles(_list!.vertices, in c);
            return;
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
                _blocks[index]?.Draw(x, y, tint);
                break;
            case DrawKind.Rectangle:
            case DrawKind.RoundedRectangle:
                DrawShape(in c, x, y, tint);
                break;
        }
        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Cuts drawing to the command's clip and the region being drawn again.</summary>
    private void SetClip(bool hasClip, EngineRect clip)
    {
        var on = hasClip || !_full;
        var rect = hasClip ? ScissorOf(clip) : _region;
        if (hasClip && !_full)
        {
            rect = rect.Intersect(_region);
        }
        if (on == _scissor && (!on || rect == _scissorRect))
        {
            return;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
        }
        _scissor = on;
        _scissorRect = rect;
        if (on)
        {
            Raylib.BeginScissorMode((int)rect.x, (int)rect.y, Math.Max(0, (int)rect.width), Math.Max(0, (int)rect.height));
        }
    }

    /// <summary>A plain rectangle, rounded or not; below a fill amount of 1 only its filled part.</summary>
    private void DrawShape(in DrawCommand c, float x, float y, RlColor tint)
    {
        var rounded = c.kind == DrawKind.RoundedRectangle && c.cornerRadius > 0;
        if (c.fillAmount <= 0)
        {
            return;
        }
        if (c.fillAmount < 1)
        {
            if (rounded)
            {
                _shape.Rounded(c.width, c.height, c.cornerRadius);
            }
            else
            {
                _shape.Rectangle(c.width, c.height);
            }
            _shape.Cut(c.fillMethod, c.fillAmount);
            _shape.Draw(x, y, tint);
            return;
        }
        if (rounded)
        {
            var shortest = MathF.Min(c.width, c.height);
            var roundness = shortest > 0 ? Math.Clamp(2 * c.cornerRadius / shortest, 0, 1) : 0;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, c.width, c.height), roundness, RoundedSegments, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, c.width, c.height), tint);
        }
    }

    private void DrawSprite(in DrawCommand c, float x, float y, RlColor tint)
    {
        var fill = c.fillAmount;
        if (c.sprite == null || fill <= 0)
        {
            return;
        }
        var region = c.sprite.region;
        var drawnScale = MathF.Max(MathF.Abs(c.width) / MathF.Max(1, region.width), MathF.Abs(c.height) / MathF.Max(1, region.height));
        if (!_textures.TryGet(c.sprite, drawnScale, out var tex))
        {
            return;
        }
        // the region is measured in the picture file's pixels; the texture may differ if the file changed
        var sx = tex.Width / (float)c.sprite.width;
        var sy = tex.Height / (float)c.sprite.height;
        float srcX = region.x * sx, srcY = region.y * sy, srcW = region.width * sx, srcH = region.height * sy;
        if (fill < 1 && c.fillMethod == FillMethod.Radial360)
        {
            _shape.Rectangle(c.width, c.height);
            _shape.Cut(FillMethod.Radial360, fill);
            _shape.Draw(x, y, tint, tex, srcX, srcY, srcW, srcH, c.flipX, c.flipY);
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

    /// <summary>Textured triangles given in screen pixels, three corners each, turned to the winding raylib draws.</summary>
    private void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawCommand c)
    {
        if (c.sprite == null || c.vertexCount < 3 || c.vertexStart < 0 || c.vertexStart + c.vertexCount > vertices.Length)
        {
            return;
        }
        var tris = vertices.Slice(c.vertexStart, c.vertexCount - c.vertexCount % 3);
        if (!_textures.TryGet(c.sprite, DrawnScale(tris, c.sprite), out var tex))
        {
            return;
        }
        var tint = RaylibColors.ToRaylib(c.color);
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

    /// <summary>Screen pixels per pixel of the picture's file over the triangles' extent (their corners' boxes on the screen and on the picture).</summary>
    private static float DrawnScale(ReadOnlySpan<DrawVertex> tris, Sprite sprite)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        for (var i = 0; i < tris.Length; i++)
        {
            ref readonly var t = ref tris[i];
            x0 = MathF.Min(x0, t.x);
            x1 = MathF.Max(x1, t.x);
            y0 = MathF.Min(y0, t.y);
            y1 = MathF.Max(y1, t.y);
            u0 = MathF.Min(u0, t.u);
            u1 = MathF.Max(u1, t.u);
            v0 = MathF.Min(v0, t.v);
            v1 = MathF.Max(v1, t.v);
        }
        var across = (u1 - u0) * sprite.width;
        var down = (v1 - v0) * sprite.height;
        return MathF.Max(across > 0.5f ? (x1 - x0) / across : 0, down > 0.5f ? (y1 - y0) / down : 0);
    }

    private static void TriangleVertex(in DrawVertex v)
    {
        Rlgl.TexCoord2f(v.u, v.v);
        Rlgl.Vertex2f(v.x, v.y);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _textures.Dispose();
    }
}
