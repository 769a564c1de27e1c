/*
 * Checks when the board opens its message box unasked and what each answer leads to, driving a
 * headless game with key presses, taps and simulated time. Each test builds a board on the rig,
 * sends input, then usually lets time pass before it reads whether a window is still shown. The
 * quit hook is swapped for a counter before any board exists, so quitting shows up as a number.
 * The box is read from the rig's current board, so a test must build one first.
 */
using CafeClues.Game.Core;
using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.UI.Windows;
using NewVersion = CafeClues.Game.Core.NewVersion;

namespace CafeClues.Game.Tests.Board;

/// <summary>What the board asks in its message box by itself: quitting on the back key, and the cloud copy.</summary>
public sealed class BoardPromptTests : IDisposable
{
    private readonly BoardRig _rig = new();
    private int _quits;

    /// <summary>
    /// xUnit creates a new instance for each test, so the counter starts at zero and the hook
    /// belongs to this test's rig alone.
    /// </summary>
    public BoardPromptTests() => _rig.services.Get<GameHooks>().quit = () => _quits++;

    public void Dispose() => _rig.Dispose();

    private MessageBox Box => _rig.board!.messageBox!;

    /// <summary>
    /// Half a second stays well below the two seconds after which a cloud copy may be offered, so
    /// that question cannot get in the way of the back key.
    /// </summary>
    private GameField Started()
    {
        var gf = _rig.Build();
        _rig.host.Advance(0.5);
        return gf;
    }

    [Fact]
    public void The_back_key_on_the_board_asks_whether_to_quit_and_ok_quits()
    {
        Started();
        _rig.host.Key(Key.Escape);
        Assert.True(Box.isOpen);
        Assert.Equal(("title", "quit"), (Box.titleKey, Box.textKey));
        Assert.True(Box.cancel!.gameObject.activeInHierarchy);
        _rig.host.Advance(1);

        // the back key again closes the question, and does not ask it again meanwhile
        _rig.host.Key(Key.Escape);
        // The box needs time to close: isOpen is read right after a key press, but shown only
        // after a second has passed.
        _rig.host.Advance(1);
        Assert.False(Box.shown);
        Assert.Equal(0, _quits);

        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        _rig.host.Tap("MessageBox/window/cancel");
        _rig.host.Advance(1);
        Assert.Equal(0, _quits);

        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.True(Box.isOpen);
        _rig.host.Tap("MessageBox/window/ok");
        // No time is advanced after the tap, so the hook has to run with the tap itself and not
        // after the box has closed.
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void The_back_key_belongs_to_an_open_window_the_renovation_and_a_paused_board()
    {
        var gf = Started();
        gf.ShowStorage();
        _rig.host.Advance(1);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.False(gf.storageWindow!.shown);
        Assert.False(Box.shown);

        gf.ShowCharacters();
        _rig.host.Advance(1);
        _rig.host.Key(Key.Escape);
        Assert.False(Box.shown);
        gf.charactersWindow!.Close();
        _rig.host.Advance(1);

        // Activating the back button by hand is enough to make the board treat renovation as open;
        // the key then hides it again.
        gf.renovationBack!.gameObject.SetActive(true);
        _rig.host.Key(Key.Escape);
        Assert.False(gf.renovationBack.gameObject.activeSelf);
        Assert.False(Box.shown);

        // Any object in the menu field makes the board count as paused, so the key must neither
        // open the box nor quit.
        gf.menu = GameObject.CreateUI("menu", gf.gameObject);
        _rig.host.Key(Key.Escape);
        Assert.False(Box.shown);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void The_back_key_in_the_location_view_goes_back_to_the_board_and_only_there_asks_to_quit()
    {
        var gf = Started();
        gf.Map();
        _rig.host.Advance(1);
        // Mode 1 is the location view and mode 0 the board.
        Assert.Equal(1, gf.mode);

        // a window in the location view takes the key itself; the view stays
        gf.ShowCharacters();
        _rig.host.Advance(1);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.False(gf.charactersWindow!.shown);
        Assert.Equal(1, gf.mode);
        Assert.False(Box.shown);

        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.Equal(0, gf.mode);
        Assert.True(gf.map!.gameObject.activeSelf);
        Assert.False(Box.shown);

        // from renovation the key goes back one view at a time: to the location view, then to the board
        gf.Map();
        // Sets up renovation over the location view by hand: its back button on, the play button
        // off. The first key press must undo both and leave mode at 1; only the second one brings
        // mode back to 0.
        gf.renovationBack!.gameObject.SetActive(true);
        gf.play!.gameObject.SetActive(false);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.Equal(1, gf.mode);
        Assert.True(gf.play.gameObject.activeSelf);
        _rig.host.Key(Key.Escape);
        _rig.host.Advance(1);
        Assert.Equal(0, gf.mode);
        Assert.False(Box.shown);

        _rig.host.Key(Key.Escape);
        Assert.Equal(("title", "quit"), (Box.titleKey, Box.textKey));
        Assert.True(Box.isOpen);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void A_forced_cloud_copy_is_offered_once_the_run_is_two_seconds_old_and_the_board_is_free()
    {
        // Build runs only a few frames, so the run is still far younger than two seconds when the
        // forced copy appears.
        var gf = _rig.Build();
        _rig.backend.forceReload = true;
        _rig.backend.savedData = "2.0\nGems=!5\n";
        _rig.host.Step(2);
        Assert.False(Box.shown);

        gf.ShowStorage();
        // The age limit passes while the storage window is open. The offer must wait for the
        // window and not be lost, so it appears within a second of closing.
        _rig.host.Advance(2.5);
        Assert.False(Box.shown);
        gf.storageWindow!.Close();
        _rig.host.Advance(1);

        Assert.True(Box.isOpen);
        Assert.Equal(("cloudsaveheader", "profileupdated"), (Box.titleKey, Box.textKey));
        // This question has a single centred button, so the player can only accept it.
        Assert.True(Box.okCenter!.gameObject.activeInHierarchy);
        Assert.True(gf.IsPaused());
    }

    [Fact]
    public void A_copy_with_more_progress_is_offered_only_when_the_configuration_asks_for_it()
    {
        Started();
        _rig.backend.savedExp = 40;
        // The run is now 3.5 seconds old and the board is free, so only the missing configuration
        // entry holds the offer back.
        _rig.host.Advance(3);
        Assert.False(Box.shown);

        // The entry is set while the board is running, so it has to be read again during play and
        // not just once at the start.
        _rig.backend.remoteConfig!["CheckCloudSave"] = "true";
        _rig.host.Advance(1);
        Assert.Equal("cloudsave", Box.textKey);
        Assert.True(Box.cancel!.gameObject.activeInHierarchy);
        _rig.host.Advance(1);

        _rig.host.Tap("MessageBox/window/cancel");
        _rig.host.Advance(2);
        Assert.False(Box.shown);
        // Declining clears the saved progress. Without that the copy would still count as
        // available and the question would return within the two seconds just advanced.
        Assert.Equal(0, _rig.backend.savedExp);
        Assert.False(_rig.backend.CloudGameAvailable());
    }
}
