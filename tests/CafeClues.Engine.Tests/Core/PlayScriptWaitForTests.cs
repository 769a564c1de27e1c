using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>A script's "wait-for" line goes on when what it names is there and active, and stops the script when it never is.</summary>
public sealed class PlayScriptWaitForTests
{
    [Fact]
    public void It_goes_on_in_the_frame_the_object_is_active_and_no_sooner()
    {
        using var host = new HeadlessHost();
        var board = new GameObject("board");
        board.SetActive(false);
        var shots = new List<string>();
        var run = PlayScript.Parse("wait-for board 10\nshot after.png\n").Run(host.input, p => p, shots.Add);
        for (var i = 0; i < 90; i++)
        {
            Assert.True(run.MoveNext());
            host.Frame();
        }
        // inactive, it does not count
        Assert.Empty(shots);
        board.SetActive(true);
        Assert.True(run.MoveNext());
        Assert.Equal(["after.png"], shots);
    }

    [Fact]
    public void An_object_that_never_comes_stops_the_script_at_its_line_after_the_seconds_given()
    {
        using var host = new HeadlessHost();
        var run = PlayScript.Parse("wait 0.5\nwait-for nowhere 2\n").Run(host.input, p => p, _ => { });
        var frames = 0;
        var e = Assert.Throws<PlayScriptException>(() =>
        {
            // bounded, so that a wait that never gives up fails here instead of hanging
            while (frames < 1000 && run.MoveNext())
            {
                host.Frame();
                frames++;
            }
        });
        Assert.Equal(2, e.line);
        Assert.Contains("no active object named \"nowhere\" within 2 s", e.Message, StringComparison.Ordinal);
        // half a second of waiting and then two of looking, at 60 frames a second
        Assert.InRange(frames, 148, 152);
    }
}
