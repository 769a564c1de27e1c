namespace CafeClues.Engine;

/// <summary>Frame timing of the running game.</summary>
public static class Time
{
    /// <summary>Seconds the current frame covers; inside fixed steps, the fixed step length.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>The real seconds of the current frame, even inside fixed steps.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    public static float fixedDeltaTime { get; internal set; } = 0.02f;

    /// <summary>Game seconds since the run started (at fixed steps: the time of the step).</summary>
    public static float time { get; internal set; }

    public static double timeAsDouble { get; internal set; }

    public static float realtimeSinceStartup => (float)timeAsDouble;

    public static int frameCount { get; internal set; }

    public static bool inFixedStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = 0;
        unscaledDeltaTime = 0;
        fixedDeltaTime = 0.02f;
        time = 0;
        timeAsDouble = 0;
        frameCount = 0;
        inFixedStep = false;
    }
}
