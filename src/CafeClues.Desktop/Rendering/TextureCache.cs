using System.Collections.Concurrent;
using System.Diagnostics;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// One texture per picture file. Pictures are decoded (with their mipmaps) on worker threads as soon as the game
/// asks for them, which it does while a scene is built behind the loading screen; the frame thread only hands the
/// finished pixels to the graphics library, a few at a time, and the decoded pixels are freed once uploaded. A
/// picture drawn before its turn is finished at once. A file that does not load is reported once.
/// <para>
/// A picture is kept at the size it is drawn at on this window, not its file's: at a level of its mipmap chain
/// (the file halved <c>level</c> times, exactly the level the full chain would hold), first one level coarser than
/// the window's scale of the interface asks for (<see cref="AheadLevels"/>), then, once drawn, the level it is drawn at. A picture drawn larger than its level holds (a zoom, a bigger
/// window, a first drawing) is decoded again at the finer level on a worker and swapped in when it is ready
/// (<see cref="TakeSwapped"/>); until then the coarser one is drawn. A picture cut into parts (a sheet of
/// frames) stays whole, so that no part bleeds into its neighbour.
/// </para>
/// <para>
/// A large picture (a still of a clip) that has been drawn and then not for <see cref="EvictSeconds"/> belongs to
/// something gone: it is unloaded, and decoded again should it be drawn once more. Pictures loaded ahead and not
/// drawn yet stay.
/// </para>
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    // a sprite compares by reference: it overrides neither Equals nor GetHashCode
    private readonly Dictionary<Sprite, Entry> _bySprite = new();
    private readonly ConcurrentQueue<Entry> _decoded = new();
    private readonly List<Sprite> _new = new();
    private bool _disposed;
    private bool _swapped;

    /// <summary>Seconds after its last drawing at which a large picture is unloaded.</summary>
    public const double EvictSeconds = 5;

    /// <summary>Pictures of at least these bytes (with their mipmaps) are unloaded once they are no longer drawn.</summary>
    public const long EvictBytes = 1 << 20;

    /// <summary>Frames between two looks for pictures to unload (a second at 60 frames a second).</summary>
    private const int EvictCheckFrames = 60;

    private long _frame;

    /// <summary>Halvings at most: a picture is kept at an eighth of its file's size at the smallest.</summary>
    public const int MaxLevel = 3;

    /// <summary>
    /// Levels coarser than the window's scale a picture loaded ahead is first kept at: many are not drawn for a
    /// long while (the portraits of every dialogue), and the first drawing of one has its level made beside the
    /// frames.
    /// </summary>
    public const int AheadLevels = 1;

    /// <summary>Screen pixels per interface unit on this window; sets the level a picture is first decoded at.</summary>
    public float screenScale
    {
        get => _screenScale;
        set => _startLevel = Math.Min(MaxLevel, LevelFor(_screenScale = value) + AheadLevels);
    }

    private float _screenScale = 1;
    private int _startLevel;

    /// <summary>The coarsest level whose pixels are at least as many as the screen's at this scale of the file.</summary>
    internal static int LevelFor(float scale)
    {
        var level = 0;
        // a hair of rounding over a level's scale still counts as that level
        while (level < MaxLevel && scale * (1 << (level + 1)) <= 1.001f)
        {
            level++;
        }
        return level;
    }

    /// <summary>Whether the pictures asked for are all uploaded, for the first time since some were: once a burst of loading is over.</summary>
    public bool TakeSettled()
    {
        if (pending > 0 || !_uploadedSinceSettled)
        {
            return false;
        }
        _uploadedSinceSettled = false;
        return true;
    }

    private bool _uploadedSinceSettled;

    /// <summary>
    /// Whether a picture drawn before its turn is finished at once (the frame waits for it), or left out until it
    /// is uploaded in its turn. Off while the loading screen covers the game: the frames behind it never wait.
    /// </summary>
    public bool waitForPictures { get; set; } = true;

    private bool _missed;

    /// <summary>
    /// Whether the screen shows pictures other than those there are now, since the last call: one was swapped for
    /// a finer one, or one left out has arrived. The screen is then drawn again.
    /// </summary>
    public bool TakeSwapped()
    {
        var s = _swapped;
        _swapped = false;
        return s;
    }

    /// <summary>Pictures whose decoding has started and which are not on the graphics card yet.</summary>
    public int pending { get; private set; }

    /// <summary>Pictures on the graphics card.</summary>
    public int loaded { get; private set; }

    /// <summary>Bytes of the pictures on the graphics card, their mipmaps included.</summary>
    public long bytes { get; private set; }

    /// <summary>Uploads in this frame.</summary>
    public int uploads { get; private set; }

    /// <summary>Uploads in this frame that had to wait for, or do, the decoding themselves.</summary>
    public int stalls { get; private set; }

    /// <summary>Time spent on textures in this frame, in stopwatch ticks.</summary>
    public long ticks { get; private set; }

    /// <summary>Counts other loading work (glyphs taken in) with the frame's texture time.</summary>
    public void AddTicks(long t) => ticks += t;

    public void BeginFrame()
    {
        _frame++;
        uploads = 0;
        stalls = 0;
        ticks = 0;
    }

    /// <summary>
    /// Starts decoding the pictures the game has asked for since the last call, then uploads decoded ones until
    /// the time budget is spent (at least one, so that the queue always moves).
    /// </summary>
    public void Pump(double budgetMilliseconds)
    {
        var start = Stopwatch.GetTimestamp();
        Resources.TakeNewSprites(_new);
        for (var i = 0; i < _new.Count; i++)
        {
            Prefetch(_new[i]);
        }
        _new.Clear();
        var budget = (long)(budgetMilliseconds * Stopwatch.Frequency / 1000);
        while (_decoded.TryDequeue(out var e))
        {
            Upload(e);
            if (Stopwatch.GetTimestamp() - start >= budget)
            {
                break;
            }
        }
        ticks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// About once a second: notes the pictures of the list (on the screen, or kept there from an earlier frame)
    /// as drawn now, then unloads the large ones drawn before and not since <see cref="EvictSeconds"/>.
    /// </summary>
    public void Evict(DrawList list)
    {
        if (_frame % EvictCheckFrames != 0)
        {
            return;
        }
        var start = Stopwatch.GetTimestamp();
        var commands = list.commands;
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].sprite is { } sprite && _bySprite.TryGetValue(sprite, out var shown))
            {
                shown.lastDrawn = start;
            }
        }
        Evict(start);
        ticks += Stopwatch.GetTimestamp() - start;
    }

    private void Evict(long now)
    {
        var after = (long)(EvictSeconds * Stopwatch.Frequency);
        foreach (var e in _byPath.Values)
        {
            if (e.texture.Id == 0 || e.decode != null || e.lastDrawn == 0 || now - e.lastDrawn < after || Bytes(e.texture) < EvictBytes)
            {
                continue;
            }
            bytes -= Bytes(e.texture);
            Raylib.UnloadTexture(e.texture);
            e.texture = default;
            e.state = State.Unloaded;
            e.lastDrawn = 0;
            loaded--;
            // its memory goes back to the system with the next trim
            _uploadedSinceSettled = true;
        }
    }

    /// <summary>Starts decoding the picture on a worker unless it is known already.</summary>
    public void Prefetch(Sprite sprite) => Find(sprite);

    /// <summary>The picture's texture; decodes and uploads it now when it is not ready.</summary>
    /// <param name="drawnScale">Screen pixels per pixel of the picture's file where it is drawn now; a finer level is made when its level holds fewer.</param>
    public bool TryGet(Sprite sprite, float drawnScale, out Texture2D texture)
    {
        var e = Find(sprite);
        if (e.lastDrawn == 0)
        {
            e.lastDrawn = Stopwatch.GetTimestamp();
        }
        if (e.state == State.Unloaded && e.file != null)
        {
            // drawn again after it was unloaded
            e.state = State.Decoding;
            StartDecoding(e, e.file, e.level);
        }
        if (e.state != State.Ready && !waitForPictures)
        {
            // left out of this picture, drawn again once it is here
            _missed = true;
            texture = default;
            return false;
        }
        if (e.state != State.Ready)
        {
            var start = Stopwatch.GetTimestamp();
            stalls++;
            Upload(e);
            ticks += Stopwatch.GetTimestamp() - start;
        }
        // drawn larger than kept: the finer level is made beside the frames, the coarser drawn meanwhile
        Want(e, LevelFor(drawnScale));
        texture = e.texture;
        return texture.Id != 0;
    }

    /// <summary>Whether the picture is on the graphics card (or known to be missing).</summary>
    public bool IsReady(Sprite sprite) => _bySprite.TryGetValue(sprite, out var e) && e.state == State.Ready;

    private Entry Find(Sprite sprite)
    {
        if (_bySprite.TryGetValue(sprite, out var e))
        {
            return e;
        }
        if (!_byPath.TryGetValue(sprite.path, out e))
        {
            e = new Entry(sprite.path);
            _byPath[sprite.path] = e;
            var file = Resources.FindFile(Path.Combine("art", sprite.path + ".png"));
            if (file == null)
            {
                Log.Warn($"picture \"{sprite.path}\" not found in the content folder");
                e.state = State.Ready;
            }
            else
            {
                e.file = file;
                e.state = State.Decoding;
                e.level = IsWhole(sprite) ? _startLevel : 0;
                StartDecoding(e, file, e.level);
            }
        }
        if (!IsWhole(sprite))
        {
            // a part of a sheet: the whole file, else its neighbours would bleed into it
            Want(e, 0);
        }
        _bySprite[sprite] = e;
        return e;
    }

    /// <summary>Has the picture kept at this level or a finer one: decoded again unless it is (or is being) already.</summary>
    private void Want(Entry e, int level)
    {
        if (level >= e.level)
        {
            return;
        }
        e.level = level;
        if (e.decode == null && e.file != null && e.texture.Id != 0)
        {
            StartDecoding(e, e.file, level);
        }
    }

    private static bool IsWhole(Sprite s) =>
        s.region.x <= 0 && s.region.y <= 0 && s.region.width >= s.width && s.region.height >= s.height;

    /// <summary>A method of its own: a lambda in <see cref="Find"/> would allocate its closure on every call.</summary>
    private void StartDecoding(Entry e, string file, int level)
    {
        pending++;
        e.decodingLevel = level;
        e.decode = Task.Run(() =>
        {
            var image = Decode(file, level);
            _decoded.Enqueue(e);
            return image;
        });
    }

    /// <summary>
    /// Reads the file, halves it <paramref name="level"/> times and makes its mipmaps; runs on a worker (all of it
    /// only touches the image's own memory). Each halving is the one the mipmaps make, so a level holds the same
    /// pixels as the full chain's.
    /// </summary>
    internal static Image Decode(string file, int level)
    {
        var image = Raylib.LoadImage(file);
        if (image.Data != null)
        {
            for (var i = 0; i < level && image.Width > 1 && image.Height > 1; i++)
            {
                Raylib.ImageResize(&image, Math.Max(1, image.Width / 2), Math.Max(1, image.Height / 2));
            }
            // pictures are drawn smaller than their files; mipmaps keep them smooth
            Raylib.ImageMipmaps(&image);
        }
        return image;
    }

    private void Upload(Entry e)
    {
        if (e.decode == null)
        {
            return;
        }
        // done, or (a picture drawn before its turn, which loading ahead makes rare) worth a short wait: a frame
        // without the picture would show a gap
#pragma warning disable RS0030
        var image = e.decode.GetAwaiter().GetResult();
#pragma warning restore RS0030
        e.decode = null;
        e.state = State.Ready;
        pending--;
        if (_disposed)
        {
            Raylib.UnloadImage(image);
            return;
        }
        if (image.Data == null)
        {
            Log.Warn($"picture {e.file} could not be loaded");
            return;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            Log.Warn($"picture {e.file} could not be loaded");
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (e.texture.Id != 0)
        {
            // a finer level in place of the one drawn so far
            bytes -= Bytes(e.texture);
            Raylib.UnloadTexture(e.texture);
            _swapped = true;
        }
        else
        {
            loaded++;
            if (_missed)
            {
                // a picture may have been left out for want of this one
                _swapped = true;
                _missed = pending > 0;
            }
        }
        bytes += Bytes(texture);
        e.texture = texture;
        uploads++;
        _uploadedSinceSettled = true;
        if (e.level < e.decodingLevel && e.file != null)
        {
            // a finer level was asked for while this one was made
            StartDecoding(e, e.file, e.level);
        }
    }

    /// <summary>A texture's bytes with its mipmaps (four a pixel, a third more for the chain).</summary>
    private static long Bytes(Texture2D t) => t.Mipmaps > 1 ? (long)t.Width * t.Height * 4 * 4 / 3 : (long)t.Width * t.Height * 4;

    public void Dispose()
    {
        _disposed = true;
        foreach (var e in _byPath.Values)
        {
            if (e.decode != null)
            {
                // the worker's pixels are native memory: wait for them and free them
                Upload(e);
            }
            if (e.texture.Id != 0)
            {
                Raylib.UnloadTexture(e.texture);
            }
        }
        _byPath.Clear();
        _bySprite.Clear();
    }

    private enum State
    {
        Decoding,
        Ready,

        /// <summary>Unloaded after it was no longer drawn; decoded again when it is.</summary>
        Unloaded,
    }

    private sealed class Entry
    {
        public Entry(string path) => this.path = path;

        public string path { get; }

        public string? file;
        public State state;
        public Task<Image>? decode;
        public Texture2D texture;

        /// <summary>When it was last drawn (stopwatch ticks), 0 when never since it was loaded.</summary>
        public long lastDrawn;

        /// <summary>Halvings of the file the texture (or the decoding under way) holds.</summary>
        public int level;

        /// <summary>The level of the decoding under way (or last done).</summary>
        public int decodingLevel;
    }
}
