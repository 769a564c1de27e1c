using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// The story's way into the board it plays on (the main board, <see cref="BoardRegistry.story"/>): the hand-over between the location and the board, the
/// customers that carry the missions' orders, the characters a chapter brings in and the story's reminders.
/// Without a board there is nothing to do and nothing to wait for.
/// </summary>
public sealed class FieldStoryBoard : IStoryBoard
{
    private static GameField? board => RunServices.Current?.Find<BoardRegistry>()?.story;

    public void Play() => board?.Play();

    /// <summary>The board view shows; the location view (or no board at all) does not hold the story.</summary>
    public bool IsPlaying() => board is { } gf && gf.IsPlaying();

    public void Map() => board?.Map();

    public void InitCustomers() => board?.InitCustomers();

    public void MissionOver()
    {
        var gf = board;
        if (gf == null)
        {
            return;
        }
        Backend.SetInt(gf.keys.exp, Backend.GetInt(gf.keys.exp, 0) + 1);
        gf.DeleteCollectables();
        gf.NextOrder();
        gf.UpdateCustomers();
        gf.SetUpdateOrders();
    }

    public void ActionOver()
    {
        if (board is { } gf)
        {
            gf.UpdateCustomers();
            gf.SetUpdateOrders();
        }
    }

    public void ActionSkipped()
    {
        if (board is { } gf)
        {
            gf.DeleteCollectables();
            gf.UpdateCustomers();
            gf.SetUpdateOrders();
        }
    }

    public void UnlockCharacters(IReadOnlyList<string> uids)
    {
        var gf = board;
        if (gf == null)
        {
            return;
        }
        // by exact name: the board's own look-up stands in a random character for an unknown name
        foreach (var c in gf.customers.characters)
        {
            if (c.collectable && !c.Unlocked() && uids.Contains(c.name))
            {
                c.Unlock();
                Log.Info($"story: {c.name} joins the collectable characters");
            }
        }
    }

    public void SendReturningNotification(int id, int seconds, string titleKey, string textKey) =>
        GameField.notifications.Schedule(ServerTime.now.AddSeconds(seconds), LocalizedString.Localize(titleKey),
            LocalizedString.Localize(textKey));
}
