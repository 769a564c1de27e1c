namespace CafeClues.Engine;

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => GameRuntime.Current?.screenWidth ?? 1080;

    public static int height => GameRuntime.Current?.screenHeight ?? 1920;
}
