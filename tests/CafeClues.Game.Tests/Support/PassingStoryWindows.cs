using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Support;

/// <summary>
/// Story windows that are done as soon as they are asked for, for tests of the whole game that are about something
/// else than the story: the chapter's opening passes at once and leaves the board to the test.
/// </summary>
internal sealed class PassingStoryWindows : IStoryWindows
{
    /// <summary>Gives the running story host these windows; true once it has them.</summary>
    public static bool Join()
    {
        if (ScriptParser.instance is not { } host)
        {
            return false;
        }
        if (host.windows is not PassingStoryWindows)
        {
            host.windows = new PassingStoryWindows();
        }
        return true;
    }

    public void ShowNewTask(Action onClosed) => onClosed();

    public void PlayVideo(string clipName, Action onEnded) => onEnded();

    public void ShowChapterBegin(string textKey, Action onClosing) => onClosing();

    public void OpenTalk()
    {
    }

    public void CloseTalk()
    {
    }

    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext) => onNext();

    public void ShowInvestigationCompleted(Action onClosed) => onClosed();

    public void ShowChapterTitle(string header, string title, Action onClosed) => onClosed();

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed) => onClosed();
}
