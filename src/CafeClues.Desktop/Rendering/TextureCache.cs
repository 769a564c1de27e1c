using System.Collections.Concurrent;
using System.Diagnostics;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// One texture per picture file. Pictures are decoded (with their mipmaps) on worker threads as soon as the game
/// asks for them, which it does while a scene is built behind the loading screen; the frame thread only hands the
/// finished pixels to the graphics library, a few at a time. A picture drawn before its turn is finished at once.
/// A file that does not load is reported once.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    // a sprite compares by reference: it overrides neither Equals nor GetHashCode
    private readonly Dictionary<Sprite, Entry> _bySprite = new();
    private readonly ConcurrentQueue<Entry> _decoded = new();
    private readonly List<Sprite> _new = new();
    private bool _disposed;

    /// <summary>Pictures whose decoding has started and which are not on the graphics card yet.</summary>
    public int pending { get; private set; }

    /// <summary>Pictures on the graphics card.</summary>
    public int loaded { get; private set; }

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

    /// <summary>Starts decoding the picture on a worker unless it is known already.</summary>
    public void Prefetch(Sprite sprite) => Find(sprite);

    /// <summary>The picture's texture; decodes and uploads it now when it is not ready.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        var e = Find(sprite);
        if (e.state != State.Ready)
        {
            var start = Stopwatch.GetTimestamp();
            stalls++;
            Upload(e);
            ticks += Stopwatch.GetTimestamp() - start;
        }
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
                pending++;
                StartDecoding(e, file);
            }
        }
        _bySprite[sprite] = e;
        return e;
    }

    /// <summary>A method of its own: a lambda in <see cref="Find"/> would allocate its closure on every call.</summary>
    private void StartDecoding(Entry e, string file) =>
        e.decode = Task.Run(() =>
        {
            var image = Decode(file);
            _decoded.Enqueue(e);
            return image;
        });

    /// <summary>Reads the file and makes its mipmaps; runs on a worker (both only touch the image's own memory).</summary>
    private static Image Decode(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Data != null)
        {
            // pictures are drawn smaller than their files; mipmaps keep them smooth
            Raylib.ImageMipmaps(&image);
        }
        return image;
    }

    private void Upload(Entry e)
    {
        if (e.state == State.Ready || e.decode == null)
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
        e.texture = texture;
        uploads++;
        loaded++;
    }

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
    }

    private sealed class Entry
    {
        public Entry(string path) => this.path = path;

        public string path { get; }

        public string? file;
        public State state;
        public Task<Image>? decode;
        public Texture2D texture;
    }
}
