/*
 * Checks how two frames are compared to find what has to be drawn again. LooksLike compares two
 * commands and lets differences too small to see pass; DrawListSnapshot holds a captured list and
 * compares a new one with it. Matches tells whether the lists look the same. FindChanges fills two
 * index lists, the first for the new list and the second for the captured one, and returns false
 * when the frames cannot be compared piece by piece. Without a valid Capture there is nothing to
 * compare with.
 */
using System.Reflection;
using CafeClues.Engine.Rendering;

namespace CafeClues.Engine.Tests.Rendering;

public sealed class DrawListSnapshotTests
{
    private static readonly Sprite Picture = new("items/a", 64, 64);

    /// <summary>
    /// Fills in what the tests do not vary, so two boxes made with the same arguments look the same
    /// and any difference comes from the position.
    /// </summary>
    private static DrawCommand Box(float x, float y = 10) => new()
    {
        kind = DrawKind.Rectangle,
        x = x,
        y = y,
        width = 50,
        height = 40,
        color = Color.white,
        fillAmount = 1,
    };

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList { screenWidth = 540, screenHeight = 960 };
        foreach (var c in commands)
        {
            // Add returns a reference to the new slot, so the assignment stores the command in the
            // list itself.
            list.Add() = c;
        }
        return list;
    }

    /// <summary>
    /// Every field that can change a picture is compared: a field added to the command without a comparison would
    /// leave its changes on the screen unseen. Left out: the source object, which draws nothing, and where a
    /// command's triangle corners start in the list (the corners themselves are compared by the snapshot).
    /// </summary>
    [Fact]
    public void A_change_of_any_drawing_field_alone_is_seen()
    {
        foreach (var field in typeof(DrawCommand).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.Name is nameof(DrawCommand.source) or nameof(DrawCommand.vertexStart))
            {
                continue;
            }
            // Text, picture and clip are filled in so that each change is between two real values;
            // with the clip switched off, another clip rectangle would make no difference to see.
            var before = Box(10);
            before.text = "a";
            before.sprite = Picture;
            before.hasClip = true;
            before.clip = new Rect(0, 0, 100, 100);
            // The command is a struct, so SetValue has to write into a box that is kept. Given the
            // variable itself, it would change a temporary copy and the change would be lost.
            object boxed = before;
            field.SetValue(boxed, Other(field.FieldType, field.GetValue(boxed)));
            var after = (DrawCommand)boxed;
            Assert.False(after.LooksLike(in before), $"a change of {field.Name} alone was not seen");
        }
    }

    /// <summary>
    /// Gives a value of the same type that clearly differs from the one passed in. An enum moves on
    /// to the next value and the last wraps to the first, which needs int values numbered from 0
    /// without gaps. A type not listed throws, so a new kind of field fails the test instead of
    /// going unchecked.
    /// </summary>
    private static object? Other(Type type, object? value) => type switch
    {
        _ when type == typeof(float) => (float)value! + 5,
        _ when type == typeof(int) => (int)value! + 3,
        _ when type == typeof(bool) => !(bool)value!,
        _ when type == typeof(string) => "b",
        _ when type == typeof(Color) => new Color(0.5f, 0.2f, 0.1f, 0.7f),
        _ when type == typeof(Rect) => new Rect(3, 4, 50, 60),
        _ when type == typeof(Sprite) => new Sprite("items/b", 64, 64),
        _ when type.IsEnum => Enum.GetValues(type).GetValue(((int)value! + 1) % Enum.GetValues(type).Length),
        _ => throw new InvalidOperationException($"a field of type {type.Name}: teach this test (and LooksLike) what a change of it is"),
    };

    [Theory]
    [InlineData("x", 0.01f)]
    [InlineData("width", -0.03f)]
    [InlineData("rotation", 0.02f)]
    [InlineData("fillAmount", 0.0001f)]
    public void Changes_far_below_a_pixel_look_the_same(string field, float delta)
    {
        var before = Box(10);
        // Half filled leaves room for the small step, which would go past full at 1.
        before.fillAmount = 0.5f;
        object boxed = before;
        var f = typeof(DrawCommand).GetField(field)!;
        f.SetValue(boxed, (float)f.GetValue(boxed)! + delta);
        Assert.True(((DrawCommand)boxed).LooksLike(in before));
        // colours are drawn with 8 bits: a change that rounds to the same byte is no change
        var tinted = before;
        // 0.999 * 255 is 254.7, which rounds to 255, the same byte as for 1.
        tinted.color = new Color(1, 1, 0.999f, 1);
        Assert.True(tinted.LooksLike(in before));
    }

    [Fact]
    public void With_as_many_commands_each_place_is_compared_with_its_own()
    {
        var snapshot = new DrawListSnapshot();
        var now = new List<int>();
        var before = new List<int>();
        // Nothing has been captured yet, so even a list with one box has nothing to be compared
        // with.
        Assert.False(snapshot.FindChanges(List(Box(0)), now, before));

        snapshot.Capture(List(Box(0), Box(100), Box(200), Box(300)));
        Assert.True(snapshot.Matches(List(Box(0), Box(100), Box(200), Box(300))));
        // Only 100 to 101 and 300 to 305 differ. With equal counts each place is compared with the
        // same place, so both index lists name 1 and 3.
        Assert.True(snapshot.FindChanges(List(Box(0), Box(101), Box(200), Box(305)), now, before));
        Assert.Equal([1, 3], now);
        Assert.Equal([1, 3], before);
        Assert.False(snapshot.Matches(List(Box(0), Box(101), Box(200), Box(305))));
    }

    [Fact]
    public void With_a_command_more_or_less_everything_between_the_first_and_last_difference_counts()
    {
        var snapshot = new DrawListSnapshot();
        var now = new List<int>();
        var before = new List<int>();
        snapshot.Capture(List(Box(0), Box(100), Box(200), Box(300)));

        // Two commands match from the front (0, 100) and two from the back (200, 300). What is
        // left is place 2 of the new list and nothing of the captured one.
        Assert.True(snapshot.FindChanges(List(Box(0), Box(100), Box(150), Box(200), Box(300)), now, before));
        Assert.Equal([2], now);
        Assert.Empty(before);

        // One command matches at each end, which leaves places 1 and 2 of the captured list. The
        // index lists are used again here, so FindChanges has to clear them or the 2 from the call
        // above would remain.
        Assert.True(snapshot.FindChanges(List(Box(0), Box(300)), now, before));
        Assert.Empty(now);
        Assert.Equal([1, 2], before);
    }

    [Fact]
    public void Another_screen_size_or_background_or_a_forgotten_capture_redraws_everything()
    {
        var snapshot = new DrawListSnapshot();
        var now = new List<int>();
        var before = new List<int>();
        snapshot.Capture(List(Box(0)));
        var resized = List(Box(0));
        resized.screenWidth = 600;
        // False tells the caller to draw the whole frame, as there are no single places to name
        // when the screen itself differs.
        Assert.False(snapshot.FindChanges(resized, now, before));
        var darker = List(Box(0));
        darker.background = Color.white;
        Assert.False(snapshot.FindChanges(darker, now, before));
        snapshot.Invalidate();
        // The list is the same as the one captured, so only the forgotten capture can make this
        // false.
        Assert.False(snapshot.Matches(List(Box(0))));
    }

    /// <summary>
    /// A command creeping by less than a visible step a frame is kept as it was drawn, so that its steps add up to a
    /// change, also while another command changes (and is drawn again) every frame; with a command shown or hidden
    /// before it, or as a triangle mesh, as well.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_command_creeping_below_a_visible_step_is_seen_once_its_steps_add_up(bool oneMore, bool mesh)
    {
        // The first box moves by 10 a frame, so there is a visible change every time. With oneMore
        // an extra box comes in on odd frames, which changes the count and moves the creeping
        // command from place 1 to 2. That command is added last in every case, and the search
        // below relies on it.
        DrawList Frame(int frame)
        {
            var list = List(Box(frame * 10, 500));
            if (oneMore && frame % 2 == 1)
            {
                list.Add() = Box(0, 800);
            }
            if (mesh)
            {
                AddMesh(list, 50 + frame * 0.02f);
            }
            else
            {
                list.Add() = Box(200 + frame * 0.02f);
            }
            return list;
        }
        var snapshot = new DrawListSnapshot();
        var now = new List<int>();
        var before = new List<int>();
        snapshot.Capture(Frame(0));
        var seenAt = -1;
        for (var frame = 1; frame <= 5 && seenAt < 0; frame++)
        {
            var list = Frame(frame);
            Assert.True(snapshot.FindChanges(list, now, before));
            if (now.Contains(list.count - 1))
            {
                seenAt = frame;
            }
            // Captures after every frame, as drawing would. If this took over the new position of
            // a command that was not reported, each comparison would see only 0.02 and the
            // creeping would never be noticed.
            snapshot.Capture(list);
        }
        // 0.02 a frame passes 0.05 on the third
        Assert.Equal(3, seenAt);
    }

    /// <summary>
    /// Adds two triangles in a square of 100 by 100. Only the fourth corner depends on innerX, and
    /// from 0 to 100 it stays inside the square, so the command's own fields are the same for each
    /// such value.
    /// </summary>
    private static void AddMesh(DrawList list, float innerX)
    {
        var start = list.AddVertices(6);
        var v = list.vertexBuffer;
        v[start] = new DrawVertex(0, 0, 0, 0);
        v[start + 1] = new DrawVertex(100, 0, 1, 0);
        v[start + 2] = new DrawVertex(0, 100, 0, 1);
        v[start + 3] = new DrawVertex(innerX, 50, 0.5f, 0.5f);
        v[start + 4] = new DrawVertex(100, 0, 1, 0);
        v[start + 5] = new DrawVertex(100, 100, 1, 1);
        // The reference keeps c tied to the slot in the list; a plain variable would be a copy,
        // and the fields set below would not reach the list.
        ref var c = ref list.Add();
        c.kind = DrawKind.Triangles;
        c.width = c.height = 100;
        c.color = Color.white;
        c.fillAmount = 1;
        c.sprite = Picture;
        c.vertexStart = start;
        c.vertexCount = 6;
    }

    [Fact]
    public void A_corner_of_a_triangle_that_moves_inside_the_same_bounds_is_a_change()
    {
        DrawList Mesh(float innerX)
        {
            var list = List();
            AddMesh(list, innerX);
            return list;
        }
        var snapshot = new DrawListSnapshot();
        var now = new List<int>();
        var before = new List<int>();
        // All three meshes have equal command fields, so only comparing the corners can tell them
        // apart: 50.01 is too small a move to see, 60 is not.
        snapshot.Capture(Mesh(50));
        Assert.True(snapshot.Matches(Mesh(50.01f)));
        Assert.False(snapshot.Matches(Mesh(60)));
        Assert.True(snapshot.FindChanges(Mesh(60), now, before));
        Assert.Equal([0], now);
    }
}
