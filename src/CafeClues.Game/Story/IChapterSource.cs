using CafeClues.Game.Core;

namespace CafeClues.Game.Story;

/// <summary>Where the story host gets a chapter's script text.</summary>
public interface IChapterSource
{
    /// <summary>
    /// Fetches the chapter of that name. <paramref name="onText"/> is called once, in a later frame, with the text to
    /// run and <see cref="EntryFailure.None"/>, or with null and why no text that may run could be had.
    /// </summary>
    void Fetch(string chapterName, Action<string?, EntryFailure> onText);
}
