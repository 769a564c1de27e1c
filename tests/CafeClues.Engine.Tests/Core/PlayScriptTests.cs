/*
 * Parses play scripts from text, and checks the commands they become, the errors they raise and
 * the input that a wheel command produces. Parse reads one command per line, and a bad line throws
 * an exception carrying its line number. Run returns an enumerator which the caller resumes step
 * by step, and what it feeds to the InputState is read after BeginFrame.
 */
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

public sealed class PlayScriptTests
{
    [Theory]
    [InlineData("wait", 1, "expected wait S")]
    [InlineData("wait x", 1, "not a number")]
    [InlineData("wait -1", 1, "not a number")]
    [InlineData("tap", 1, "expected tap")]
    [InlineData("tap 1 2 3", 1, "expected tap")]
    [InlineData("tap a b", 1, "not a point")]
    [InlineData("drag a", 1, "expected drag")]
    [InlineData("drag a b c d e f g", 1, "expected drag")]
    [InlineData("drag a b x", 1, "not a number")]
    [InlineData("drag 1 2 3 4 x", 1, "not a number")]
    [InlineData("key Nope", 1, "unknown key")]
    [InlineData("key 3", 1, "unknown key")]
    [InlineData("jump 1", 1, "unknown command")]
    [InlineData("wheel", 1, "expected wheel")]
    [InlineData("wheel x", 1, "expected wheel")]
    [InlineData("wheel 1 2", 1, "expected wheel")]
    [InlineData("wheel 500", 1, "expected wheel")]
    [InlineData("wheel 1 a b", 1, "not a point")]
    [InlineData("wait-for", 1, "expected wait-for NAME [S]")]
    [InlineData("wait-for board 1 2", 1, "expected wait-for NAME [S]")]
    [InlineData("wait-for board soon", 1, "not a number of seconds")]
    [InlineData("wait 1\n\n# note\nshot", 4, "expected shot FILE")]
    public void Bad_lines_name_their_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse(text));
        Assert.Equal(line, e.line);
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith($"line {line}:", e.Message);
    }

    [Fact]
    public void Good_script_parses_every_form()
    {
        // The number of words decides the form: "tap 540 960" is a point but "tap 31" is a name.
        // "drag 1 2 3 4" has two points and takes the default 0.3 s, while "drag 24 23 0.6" has
        // two names and a time.
        var s = PlayScript.Parse("wait 0.5\nkey Escape\nshot a.png\ntap 540 960\ntap GameField/a\ndrag 1 2 3 4\ndrag 24 23 0.6\ntap 31\n");
        Assert.Equal(8, s.commands.Count);
        Assert.Equal("31", s.commands[7].name);
        Assert.Equal(Key.Escape, s.commands[1].key);
        Assert.Equal(new System.Numerics.Vector2(540, 960), s.commands[3].point);
        Assert.Equal("GameField/a", s.commands[4].name);
        Assert.Equal(0.3, s.commands[5].seconds);
        Assert.Equal(("24", "23", 0.6), (s.commands[6].name, s.commands[6].name2, s.commands[6].seconds));
    }

    [Fact]
    public void A_wheel_line_turns_the_wheel_with_the_pointer_where_it_says()
    {
        var s = PlayScript.Parse("wheel -2 540 960\nwheel 1.5\n");
        Assert.Equal(PlayCommandKind.Wheel, s.commands[0].kind);
        // The wheel's turn is carried in the seconds field.
        Assert.Equal(-2, s.commands[0].seconds);
        Assert.Equal(new System.Numerics.Vector2(540, 960), s.commands[0].point);
        Assert.Null(s.commands[1].point);
        var input = new InputState();
        // The second argument maps script points to the screen, here by halving, so (540, 960)
        // arrives as (270, 480).
        var run = s.Run(input, p => p / 2, _ => { });
        Assert.True(run.MoveNext());
        Assert.True(run.MoveNext());
        input.BeginFrame();
        Assert.Equal(new System.Numerics.Vector2(270, 480), input.pointerPosition);
        Assert.Equal(-2, input.scrollDelta);
        Assert.True(run.MoveNext());
        input.BeginFrame();
        // The delta belongs to one frame: a running sum would read -0.5.
        Assert.Equal(1.5f, input.scrollDelta);
    }
}
