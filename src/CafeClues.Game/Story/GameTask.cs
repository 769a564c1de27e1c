namespace CafeClues.Game.Story;

/// <summary>One deferred piece of a scene. Its action must call <see cref="GameStack.Next"/> once when done.</summary>
public sealed class GameTask
{
    public GameTask(GameStack gameStack, Action<GameStack> action)
    {
        this.gameStack = gameStack;
        this.action = action;
    }

    public GameStack gameStack { get; }

    public Action<GameStack> action { get; }

    public void Invoke() => action(gameStack);
}
