using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>Stand-in until the board is wired: the story never waits on it.</summary>
public sealed class LoggingStoryBoard : IStoryBoard
{
    public void Play() => Log.Info("story: no board to play; going on");

    public bool IsPlaying() => false;
}
