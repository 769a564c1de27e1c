namespace CafeClues.Game.Story;

/// <summary>Hand-over from the story to the merge board.</summary>
public interface IStoryBoard
{
    /// <summary>Switches the game to the board.</summary>
    void Play();

    /// <summary>True while the board is the active mode.</summary>
    bool IsPlaying();
}
