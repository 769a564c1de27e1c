namespace CafeClues.Engine;

/// <summary>Something a routine can wait for: it resumes on the first frame <see cref="isDone"/> is true.</summary>
public interface IWaitable
{
    bool isDone { get; }
}
