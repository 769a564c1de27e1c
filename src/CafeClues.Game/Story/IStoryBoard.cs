namespace CafeClues.Game.Story;

/// <summary>What the story asks of the merge board: the hand-over to it, and its customers as chapters and missions move on.</summary>
public interface IStoryBoard
{
    /// <summary>Switches the game to the board.</summary>
    void Play();

    /// <summary>True while the board is the active mode.</summary>
    bool IsPlaying();

    /// <summary>Switches the game to the location view.</summary>
    void Map();

    /// <summary>A chapter starts: the customer strip is refreshed with its orders.</summary>
    void InitCustomers();

    /// <summary>
    /// A mission is over: the board gains one experience, the mission's collectable customers leave, the next
    /// order is drawn and the strip refills with the next mission's orders.
    /// </summary>
    void MissionOver();

    /// <summary>
    /// A star moved the mission on to its next action: the strip refills, so that the mission's customer comes
    /// back with the next action's order.
    /// </summary>
    void ActionOver()
    {
    }

    /// <summary>
    /// A star moved the mission on to its next action before the action's customer was served: that customer
    /// leaves with its order, and the strip refills with the next action's.
    /// </summary>
    void ActionSkipped() => ActionOver();

    /// <summary>The characters a chapter brings in become collectable: chests may give their cards.</summary>
    void UnlockCharacters(IReadOnlyList<string> uids);

    /// <summary>Asks for a reminder that invites the player back to the story in <paramref name="seconds"/>.</summary>
    void SendReturningNotification(int id, int seconds, string titleKey, string textKey);
}
