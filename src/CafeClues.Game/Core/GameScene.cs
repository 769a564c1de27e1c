using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Story;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Core;

/// <summary>
/// The main scene ("game", build index 1), opened once the first server time has arrived: the board and, above it,
/// the story's windows.
/// </summary>
public static class GameScene
{
    public const string Name = "game";

    /// <summary>Public keys (PEM) of the signers whose chapters the game runs, as shipped with it.</summary>
    public const string TrustedKeysPath = "story/trusted-keys.txt";

    /// <summary>
    /// Builds the scene: the board, behind it the location of the location view (the one the start options name,
    /// else the one the story was last in), the story's windows and the story host.
    /// </summary>
    public static void Build(GameStartOptions options)
    {
        var canvas = Canvas.Create("Game");
        var bg = GameObject.CreateUI("background", canvas.gameObject);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Color.FromHex("#fbf3e8");
        GameFieldBuilder.BuildGameScene();
        Locations.LocationView.Create(options.location, bg);
        if (GameField.instance is { } board)
        {
            Locations.LocationMap.Build(board);
        }
        // the story's windows live for the whole run; a return to this scene keeps the ones already up
        Story.Windows.StoryWindows.Build();
        BuildStoryHost(options);
    }

    /// <summary>
    /// The story host of the run with the season's chapters, joined to the board, the location and the message
    /// box. It survives scene loads; when the scene is built again the host of the run stays and the new one goes.
    /// </summary>
    public static ScriptParser BuildStoryHost(GameStartOptions options)
    {
        if (ScriptParser.instance is { } live)
        {
            return live;
        }
        var go = new GameObject(nameof(ScriptParser));
        var host = go.AddComponent<ScriptParser>();
        // its interpreter and its chapter's start come in the frames after the scene's build
        host.spreadStart = options.spreadStoryStart;
        host.chapters = [.. ScriptParser.SeasonChapters.Select(n => new GameChapterScript { chapterName = n })];
        host.board = new FieldStoryBoard();
        host.scene = new World.LocationStoryScene(host);
        host.locations = new Locations.StoryLocations(host);
        host.messageBox = new SceneMessageBox();
        host.chapterSource = new BackendChapterSource(TrustFor(options));
        return host;
    }

    /// <summary>The chapters shipped with the game, and the keys of its settings and of the start options.</summary>
    public static ChapterTrust TrustFor(GameStartOptions options)
    {
        var pems = new List<string>();
        var shipped = Resources.LoadText(TrustedKeysPath);
        if (shipped != null)
        {
            pems.AddRange(ChapterTrust.PemBlocks(shipped));
        }
        pems.AddRange(options.trustedKeys);
        var keys = new List<System.Security.Cryptography.ECDsa>();
        foreach (var pem in pems)
        {
            try
            {
                keys.Add(ChapterTrust.ReadPublicKey(pem));
            }
            catch (FormatException e)
            {
                Log.Error("story: a trusted key is skipped: " + e.Message);
            }
        }
        var trust = new ChapterTrust(ChapterTrust.ShippedManifest(), keys);
        Log.Info("story: chapters are trusted from " + trust);
        return trust;
    }
}
