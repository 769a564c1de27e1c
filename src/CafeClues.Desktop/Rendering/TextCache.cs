using System.Diagnostics;
using CafeClues.Engine.Rendering;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// The laid-out texts of the frame, one block for each text command by its place among the texts of the list.
/// A text that is the same as in the frame before keeps its layout; one that moved a few places finds its block
/// nearby. A layout a place gives up is kept aside for a while, in case its text turns up again a few places on;
/// the oldest of those lend their buffers to new layouts, so that a steady stream of changing texts allocates
/// nothing.
/// </summary>
internal sealed class TextCache
{
    /// <summary>How many places a text may move (texts shown or hidden before it) and still find its layout.</summary>
    private const int Reach = 8;

    /// <summary>Layouts kept aside.</summary>
    private const int Spares = 2 * Reach;

    private TextBlock[] _blocks = [];
    private readonly List<TextBlock> _spare = new(Spares);

    /// <summary>Texts laid out in this frame (the others were kept).</summary>
    public int layouts { get; private set; }

    /// <summary>Glyphs rasterised in this frame.</summary>
    public int rasterised { get; private set; }

    /// <summary>Time spent laying out in this frame, in stopwatch ticks.</summary>
    public long layoutTicks { get; private set; }

    public void BeginFrame()
    {
        layouts = 0;
        rasterised = 0;
        layoutTicks = 0;
    }

    public TextBlock Get(int ordinal, in DrawCommand c, FontFace face)
    {
        if (ordinal >= _blocks.Length)
        {
            var grown = new TextBlock[Math.Max(16, Math.Max(ordinal + 1, _blocks.Length * 2))];
            Array.Copy(_blocks, grown, _blocks.Length);
            for (var i = _blocks.Length; i < grown.Length; i++)
            {
                grown[i] = new TextBlock();
            }
            _blocks = grown;
        }
        var text = c.text!;
        var block = _blocks[ordinal];
        if (block.Holds(text, face, c.fontSize, c.width, c.height, c.wrap, c.alignment))
        {
            return block;
        }
        var from = Math.Max(0, ordinal - Reach);
        var to = Math.Min(_blocks.Length - 1, ordinal + Reach);
        for (var i = from; i <= to; i++)
        {
            var other = _blocks[i];
            if (i != ordinal && other.Holds(text, face, c.fontSize, c.width, c.height, c.wrap, c.alignment))
            {
                _blocks[i] = block;
                _blocks[ordinal] = other;
                return other;
            }
        }
        for (var i = 0; i < _spare.Count; i++)
        {
            var other = _spare[i];
            if (other.Holds(text, face, c.fontSize, c.width, c.height, c.wrap, c.alignment))
            {
                _spare[i] = block;
                _blocks[ordinal] = other;
                return other;
            }
        }
        // the place's old layout is set aside; a new one is made in the oldest spare's buffers, or a new block
        TextBlock fresh;
        if (_spare.Count < Spares)
        {
            fresh = new TextBlock();
        }
        else
        {
            fresh = _spare[0];
            _spare.RemoveAt(0);
        }
        _spare.Add(block);
        _blocks[ordinal] = fresh;
        block = fresh;
        var start = Stopwatch.GetTimestamp();
        block.Layout(text, face, c.fontSize, c.width, c.height, c.wrap, c.alignment);
        layoutTicks += Stopwatch.GetTimestamp() - start;
        layouts++;
        rasterised += block.rasterised;
        return block;
    }
}
