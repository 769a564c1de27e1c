namespace CafeClues.Game.Board;

/// <summary>The platform's two short vibration patterns.</summary>
public interface IHaptics
{
    /// <summary>A light tick when <paramref name="peek"/>, a stronger pop otherwise.</summary>
    void Vibrate(bool peek);
}
