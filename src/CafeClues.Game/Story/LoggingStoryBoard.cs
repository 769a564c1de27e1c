/*
 * Logs a request to play and lets the other calls pass without effect, holding no state.
 */
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>Stand-in while no board runs: the story never waits on it.</summary>
public sealed class LoggingStoryBoard : IStoryBoard
{
    public void Play() => Log.Info("story: no board to play; going on");

    /// <summary>
    /// False even straight after Play, so a caller that polls it goes on at once.
    /// </summary>
    public bool IsPlaying() => false;

    public void Map()
    {
    }

    public void InitCustomers()
    {
    }

    public void MissionOver()
    {
    }

    public void UnlockCharacters(IReadOnlyList<string> uids)
    {
    }

    public void SendReturningNotification(int id, int seconds, string titleKey, string textKey)
    {
    }
}
