using System.Numerics;
using CafeClues.Engine.UI;

namespace CafeClues.Engine.Hosting;

/// <summary>
/// Runs a game without a window: a manual clock, injected input and a fixed frame length.
/// Tests use it to play like a person: set up, act, look.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 540, int height = 960, DateTime? utcStart = null, double frameSeconds = 1.0 / 60)
    {
        clock = new ManualClock(utcStart ?? new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc));
        runtime = new GameRuntime(clock);
        runtime.SetScreenSize(width, height);
        this.frameSeconds = frameSeconds;
    }

    public GameRuntime runtime { get; }

    public ManualClock clock { get; }

    public double frameSeconds { get; set; }

    public InputState input => runtime.input;

    /// <summary>Runs one frame, advancing the clock by the frame length (or the given seconds).</summary>
    public void Frame(double? seconds = null)
    {
        var dt = seconds ?? frameSeconds;
        clock.Advance(dt);
        // the code that drives this host works with its runtime, between frames too
        runtime.Enter();
        runtime.Frame(dt);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the given game seconds have passed.</summary>
    public void Advance(double seconds)
    {
        var t = runtime.time;
        var end = t.timeAsDouble + seconds - 1e-9;
        while (t.timeAsDouble < end)
        {
            Frame(Math.Min(frameSeconds, end - t.timeAsDouble + 1e-9));
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the timeout.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10, bool realTime = false)
    {
        runtime.Enter();
        var end = runtime.time.timeAsDouble + timeoutSeconds;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (realTime ? wall.Elapsed.TotalSeconds > timeoutSeconds : runtime.time.timeAsDouble > end)
            {
                return false;
            }
            Frame();
            if (realTime)
            {
#pragma warning disable RS0030 // a test waiting for real network answers lets them arrive between frames
                Thread.Sleep(1);
#pragma warning restore RS0030
            }
        }
        return true;
    }

    public GameObject Find(string nameOrPath)
    {
        runtime.Enter();
        return ObjectLocator.Find(nameOrPath, out var problem) ?? throw new InvalidOperationException(problem);
    }

    /// <summary>Screen pixels (y up) of a point in reference units from the top left of the canvas.</summary>
    public Vector2 ReferenceToScreen(float x, float y) =>
        Canvas.ReferenceToScreen(new Vector2(x, y), runtime.screenWidth, runtime.screenHeight);

    public void Tap(string nameOrPath) => TapScreen(ObjectLocator.ScreenCenter(Find(nameOrPath)));

    public void TapScreen(Vector2 screen)
    {
        input.SetPointer(screen);
        Frame();
        input.SetPointerHeld(true);
        Frame();
        input.SetPointerHeld(false);
        Frame();
    }

    public void Drag(string from, string to, double seconds = 0.3) =>
        DragScreen(ObjectLocator.ScreenCenter(Find(from)), ObjectLocator.ScreenCenter(Find(to)), seconds);

    /// <summary>A press, a move over the given seconds and a release.</summary>
    public void DragScreen(Vector2 from, Vector2 to, double seconds = 0.3)
    {
        input.SetPointer(from);
        Frame();
        input.SetPointerHeld(true);
        Frame();
        var frames = Math.Max(1, (int)Math.Round(seconds / frameSeconds));
        for (var i = 1; i <= frames; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, (float)i / frames));
            Frame();
        }
        input.SetPointerHeld(false);
        Frame();
    }

    public void Key(Key key)
    {
        input.SetKey(key, true);
        Frame();
        input.SetKey(key, false);
        Frame();
    }

    public void Dispose() => runtime.Dispose();
}
