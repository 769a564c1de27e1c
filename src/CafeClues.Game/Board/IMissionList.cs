namespace CafeClues.Game.Board;

/// <summary>
/// The story's mission list as the board opens it (the tasks button, the stars button, a story customer's portrait,
/// a star earned by an order). The story's windows register it with the run's services.
/// </summary>
public interface IMissionList
{
    /// <summary>Opens the list; <paramref name="onApply"/> runs once the player has spent a star on the mission.</summary>
    void Show(Action? onApply);
}
