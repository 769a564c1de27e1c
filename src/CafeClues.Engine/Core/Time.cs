namespace CafeClues.Engine;

/// <summary>
/// Frame timing of the running game: read-only forwards onto the <see cref="FrameTime"/> of the runtime this code
/// runs in (<see cref="GameRuntime.Current"/>); zero (and the default fixed step) where none runs.
/// </summary>
public static class Time
{
    private static FrameTime? Run => GameRuntime.Current?.time;

    /// <summary>Seconds the current frame covers; inside fixed steps, the fixed step length.</summary>
    public static float deltaTime => Run?.deltaTime ?? 0;

    /// <summary>The real seconds of the current frame, even inside fixed steps.</summary>
    public static float unscaledDeltaTime => Run?.unscaledDeltaTime ?? 0;

    public static float fixedDeltaTime => Run?.fixedDeltaTime ?? FrameTime.DefaultFixedStep;

    /// <summary>Game seconds since the run started (at fixed steps: the time of the step).</summary>
    public static float time => Run?.time ?? 0;

    public static double timeAsDouble => Run?.timeAsDouble ?? 0;

    public static float realtimeSinceStartup => (float)timeAsDouble;

    public static int frameCount => Run?.frameCount ?? 0;

    public static bool inFixedStep => Run?.inFixedStep ?? false;
}

/// <summary>The frame timing of one run; the runtime advances it, <see cref="Time"/> reads it.</summary>
public sealed class FrameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Seconds the current frame covers; inside fixed steps, the fixed step length.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>The real seconds of the current frame, even inside fixed steps.</summary>
    public float unscaledDeltaTime { get; internal set; }

    public float fixedDeltaTime { get; internal set; } = DefaultFixedStep;

    /// <summary>Game seconds since the run started (at fixed steps: the time of the step).</summary>
    public float time { get; internal set; }

    public double timeAsDouble { get; internal set; }

    public int frameCount { get; internal set; }

    public bool inFixedStep { get; internal set; }
}
