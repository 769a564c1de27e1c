using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;
using CafeClues.Game.Story;
using CafeClues.Game.Tests.Board;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

/// <summary>The location camera beside the board and the story host: it pans only in the location view, and not while the story plays.</summary>
public sealed class CameraBoardTests
{
    [Fact]
    public void A_press_begun_while_the_story_is_busy_never_pans_until_it_is_lifted()
    {
        using var rig = new BoardRig();
        var board = rig.BuildIdle();
        var world = new GameObject("Location").AddComponent<IsoWorld>();
        var camObject = new GameObject("Camera", world.gameObject);
        var camera = camObject.AddComponent<Camera>();
        camera.world = world;
        var cam = camObject.AddComponent<LocationCameraBehaviour>();
        cam.SetPlaneBounds(new Rect(-20, -20, 40, 40));
        var story = new GameObject("ScriptParser").AddComponent<ScriptParser>();
        // a host whose chapter has not started yet (the server time never comes for it)
        story.timeReceived = static () => false;
        story.chapterStarted = false;
        board.Map();
        rig.host.Advance(1);
        Assert.True(story.IsBusy());
        var input = rig.host.input;
        var at = new Vector2(rig.host.runtime.screenWidth / 2f, rig.host.runtime.screenHeight * 0.55f);
        // the location view: the board's field and its backdrop out of the pointer's way
        board.fieldCG?.gameObject.SetActive(false);
        GameObject.FindPath("GameField/background_game")?.SetActive(false);
        rig.host.Frame();
        Assert.False(board.CrossGUI());

        input.SetPointer(at);
        rig.host.Frame();
        input.SetPointerHeld(true);
        rig.host.Frame();
        Assert.True(cam.waitForMouseUp);
        story.chapterStarted = true;
        Assert.False(story.IsBusy());
        var start = cam.target;
        for (var i = 1; i <= 20; i++)
        {
            input.SetPointer(at + new Vector2(-5 * i, 0));
            rig.host.Frame();
        }
        Assert.Equal(start, cam.target);
        input.SetPointerHeld(false);
        rig.host.Frame();
        Assert.False(cam.waitForMouseUp);

        // a new press pans
        rig.host.DragScreen(at, at + new Vector2(-100, 0), 0.3);
        Assert.True(cam.target.X > start.X);

        // and on the board, drags are the board's
        board.Play();
        board.fieldCG?.gameObject.SetActive(true);
        rig.host.Advance(1);
        var onBoard = cam.target;
        rig.host.DragScreen(at, at + new Vector2(-100, 0), 0.3);
        Assert.Equal(onBoard, cam.target);
    }
}
