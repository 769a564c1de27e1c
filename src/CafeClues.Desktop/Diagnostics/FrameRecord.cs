namespace CafeClues.Desktop.Diagnostics;

/// <summary>What one frame of the window cost, as <see cref="FrameStatsWriter"/> writes it.</summary>
internal struct FrameRecord
{
    /// <summary>Seconds from the start of the process to the start of the frame.</summary>
    public double time;

    /// <summary>Milliseconds since the previous frame began (the pace the player sees).</summary>
    public double interval;

    /// <summary>Milliseconds of input, game update and draw-list build.</summary>
    public double update;

    /// <summary>Milliseconds handing the draw list to the graphics library (0 when the frame was not drawn).</summary>
    public double render;

    /// <summary>Milliseconds of the text layouts done while rendering (part of <see cref="render"/>).</summary>
    public double text;

    /// <summary>Milliseconds of picture and font uploads done in the frame.</summary>
    public double textures;

    /// <summary>Milliseconds flushing the last batch and showing the picture.</summary>
    public double present;

    /// <summary>Milliseconds of the whole frame's work, present included, the wait for the next frame not.</summary>
    public double frame;

    public bool drawn;

    /// <summary>The part of the screen drawn again, 0 to 1 (the rest was kept from the frame before).</summary>
    public double redrawn;

    /// <summary>Draw commands in the frame's list.</summary>
    public int commands;

    /// <summary>Whether the game's loading screen covered the frame.</summary>
    public bool loading;

    /// <summary>Bytes the frame loop allocated on its thread during the frame.</summary>
    public long allocated;

    /// <summary>Resident bytes of the process, read about once a second.</summary>
    public long resident;

    /// <summary>Bytes of the managed heap, read with <see cref="resident"/>.</summary>
    public long managed;

    /// <summary>Bytes the C allocator holds from the system, read with <see cref="resident"/>.</summary>
    public long native;

    /// <summary>Threads of the process, read with <see cref="resident"/>.</summary>
    public int threads;

    /// <summary>The game keeps the player waiting: loading, or a scene with nothing on screen that asks for a tap.</summary>
    public bool waiting;

    /// <summary>
    /// Seconds the player has been kept waiting on a screen where nothing moves, up to this frame: the loading
    /// screen unchanged, or a scene with no walk or move of the view (idle animations do not count); 0 when
    /// something moves or the player is asked for something.
    /// </summary>
    public double still;

    /// <summary>Seconds of game time since the start: the same as real time at speed 1, more when the game runs ahead.</summary>
    public double game;
}
