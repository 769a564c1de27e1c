using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Core;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Config;

/// <summary>
/// The shared rig as one run of the game with settings in a settings file, the real HTTP client and the log.
/// Disposing destroys what the run created, so that the next run starts with no live backend.
/// </summary>
internal sealed class GameRun : HeadlessRig
{
    /// <param name="tutorialDone">
    /// Whether the player has finished the board tutorial; until then every start wipes the settings, the cached
    /// configuration with them.
    /// </param>
    public GameRun(bool tutorialDone = true)
        : base(tutorialDone: tutorialDone, settingsFile: true, http: true)
    {
    }

    public new string dataDir => base.dataDir!;

    public int LogCount(string text) => log.Count(text);

    /// <summary>Creates the backend object and, as its creation does in the game, applies the store's wipe rule.</summary>
    public Backend CreateBackend()
    {
        Backend.InitPlayerStore();
        var b = CreateBackend(config: null, answerServerTime: false);
        Assert.Same(b, Backend.instance);
        return b;
    }
}
