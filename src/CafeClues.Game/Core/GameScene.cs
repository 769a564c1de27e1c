using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>
/// The main scene ("game", build index 1), opened once the first server time has arrived: the board and, above it,
/// the story's windows.
/// </summary>
public static class GameScene
{
    public const string Name = "game";

    /// <summary>Builds the scene: the board, behind it the location of the location view, and the story's windows.</summary>
    /// <param name="location">The location the location view shows; empty for the first one (the café).</param>
    public static void Build(string location)
    {
        var canvas = Canvas.Create("Game");
        var bg = GameObject.CreateUI("background", canvas.gameObject);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Color.FromHex("#fbf3e8");
        // until a story host runs in this scene, the first mission comes from a stand-in (see FirstMissionStandIn)
        if (RunServices.Current is { } services && services.Find<Customers.ICustomerStory>() == null)
        {
            services.Set<Customers.ICustomerStory>(new Board.FirstMissionStandIn());
        }
        Board.GameFieldBuilder.BuildGameScene();
        Locations.LocationView.Create(location, bg);
        // the story's windows live for the whole run; a return to this scene keeps the ones already up
        Story.Windows.StoryWindows.Build();
    }
}
