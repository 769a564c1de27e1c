namespace CafeClues.Game.Core;

/// <summary>Why an entry fetched from the backend came without its text.</summary>
public enum EntryFailure
{
    /// <summary>The text arrived.</summary>
    None,

    /// <summary>The backend could not be reached, or it answered with an error.</summary>
    Unreachable,

    /// <summary>The backend was reached and holds nothing under that name.</summary>
    Missing,

    /// <summary>A text arrived but may not be used: a chapter that failed its trust check.</summary>
    Refused,
}
