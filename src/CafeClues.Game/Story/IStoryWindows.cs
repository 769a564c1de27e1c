namespace CafeClues.Game.Story;

/// <summary>The story windows. Each callback must be called once, also when the window cannot be shown.</summary>
public interface IStoryWindows
{
    void ShowNewTask(Action onClosed);

    /// <summary>Plays the story clip of that name; <paramref name="onEnded"/> when it has ended or been skipped.</summary>
    void PlayVideo(string clipName, Action onEnded);

    /// <summary>The chapter-begin card; <paramref name="onClosing"/> when it starts closing.</summary>
    void ShowChapterBegin(string textKey, Action onClosing);

    void OpenTalk();

    void CloseTalk();

    void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext);

    /// <summary>The case-complete window, which pays the case reward; <paramref name="onClosed"/> when the player goes on.</summary>
    void ShowInvestigationCompleted(Action onClosed);

    void ShowChapterTitle(string header, string title, Action onClosed);

    void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed);
}
