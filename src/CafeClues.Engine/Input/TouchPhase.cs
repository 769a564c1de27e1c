/*
 * Tells how a touch stands this frame; InputState prefers Began over Ended.
 */
namespace CafeClues.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
