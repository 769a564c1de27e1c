/*
 * Each request goes through Skip, which logs a line and then runs the caller's callback on the
 * same stack, before the request returns. Opening and closing the talk window have no callback and
 * leave just the log line. No state is kept between calls.
 */
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>Stand-in until the story windows are wired: logs each request and finishes it at once.</summary>
public sealed class LoggingStoryWindows : IStoryWindows
{
    public void ShowNewTask(Action onClosed) => Skip("the new-task window", onClosed);

    public void PlayVideo(string clipName, Action onEnded) => Skip("the story video " + clipName, onEnded);

    public void ShowChapterBegin(string textKey, Action onClosing) => Skip("the chapter-begin card " + textKey, onClosing);

    public void OpenTalk() => Skip("opening the talk window", null);

    public void CloseTalk() => Skip("closing the talk window", null);

    /// <summary>
    /// Only the character and the text key reach the log; the other details of the line are
    /// ignored.
    /// </summary>
    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext) =>
        Skip($"Say {characterUid}: {textKey}", onNext);

    public void ShowInvestigationCompleted(Action onClosed) => Skip("the case-complete window", onClosed);

    public void ShowChapterTitle(string header, string title, Action onClosed) =>
        Skip($"the chapter title {header} {title}", onClosed);

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed) =>
        Skip($"the location caption {locationCaptionKey} {timeKey}", onClosed);

    private static void Skip(string what, Action? done)
    {
        Log.Info("story: no window for " + what + "; finished at once");
        // Comes after the log line, so requests made inside the callback are logged in order, each
        // nested deeper on the stack.
        done?.Invoke();
    }
}
