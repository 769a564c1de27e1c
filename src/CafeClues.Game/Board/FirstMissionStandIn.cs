using CafeClues.Engine.Logging;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.Story;

namespace CafeClues.Game.Board;

/// <summary>
/// The first chapter's first mission for a run whose game scene has no story host: a collectable customer orders
/// the goggles the board tutorial makes ("optic_3"), and serving the order finishes the mission as the star
/// applied in the mission list would, with the board's experience point. It keeps the story's own keys (the
/// chapter's mission index and the mission's status), so a story host that runs later goes on from there. It
/// orders only while the tutorial runs; every later mission is the story host's.
/// </summary>
public sealed class FirstMissionStandIn : ICustomerStory
{
    public const string ChapterId = "chapter11";
    public const string FirstOrder = "optic_3";

    private static readonly string[] Cost = [FirstOrder];

    public string currentChapterId => ChapterId;

    private static string statusKey => StoryKeys.MissionStatus(ChapterId, 0);

    public IReadOnlyList<string>? CurrentActionCost() =>
        !TutorialStep.complete && Backend.GetInt(ChapterId, 0) == 0 && Backend.GetInt(statusKey, 0) < 100 ? Cost : null;

    public void CompleteMission()
    {
        if (Backend.GetInt(ChapterId, 0) != 0 || Backend.GetInt(statusKey, 0) >= 100)
        {
            return;
        }
        Backend.SetInt(statusKey, 100);
        Backend.SetInt(ChapterId, 1);
        if (GameField.instance is { } gf)
        {
            Backend.SetInt(gf.keys.exp, Backend.GetInt(gf.keys.exp, 0) + 1);
        }
        Log.Info("first mission served; no story host plays its scene");
    }
}
