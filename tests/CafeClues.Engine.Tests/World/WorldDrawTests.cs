/*
 * Checks what the isometric world sends to the draw list: the order of objects, culling by the
 * camera, the mapping between world and screen, meshes and picking. The constructor sets up a
 * world with a camera in a headless host of 540 by 960, Thing adds an object with a picture, and
 * after a frame DrawIndex tells where that picture stands among the draw commands. A later command
 * is drawn over an earlier one, so depth is tested by comparing indices. As the tests use it, an
 * object is nearer the viewer with a smaller x or a larger y.
 */
using System.Numerics;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;

namespace CafeClues.Engine.Tests.World;

public sealed class WorldDrawTests : IDisposable
{
    /// <summary>
    /// At 100 pixels a unit this is 1 unit wide and 1.6 high.
    /// </summary>
    private static readonly Sprite Picture = new("test/picture", 100, 160);

    private readonly HeadlessHost _host = new(540, 960);
    private readonly IsoWorld _world;
    private readonly Camera _camera;

    public WorldDrawTests()
    {
        _world = new GameObject("Location").AddComponent<IsoWorld>();
        var cam = new GameObject("Camera", _world.gameObject);
        _camera = cam.AddComponent<Camera>();
        // Half the visible height in units: 8 units over 960 pixels make 120 pixels a unit.
        _camera.orthographicSize = 4;
        _camera.world = _world;
        // Centres the view on tile point (3, 3), so things placed near it are seen.
        cam.transform.localPosition = new Vector3(_world.IsoToScreen(3, 3), 0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position is the corner with the smallest coordinates and size extends from it. The sprite
    /// sits on a child, moved to the footprint's anchor, so the object itself carries only the box
    /// used for sorting.
    /// </summary>
    private IsoObject Thing(string name, Vector3 position, Vector3 size)
    {
        var o = new GameObject(name, _world.gameObject);
        var iso = o.AddComponent<IsoObject>();
        iso.size = size;
        iso.position = position;
        var pic = new GameObject("picture", o);
        pic.transform.localPosition = new Vector3(_world.FootprintAnchor(size), 0);
        pic.AddComponent<SpriteRenderer>().sprite = Picture;
        return iso;
    }

    /// <summary>
    /// Commands name the object that holds the renderer, here the picture child, so the match is
    /// made through its parent. The result is -1 when the object drew nothing.
    /// </summary>
    private int DrawIndex(IsoObject o)
    {
        var cmds = _host.runtime.drawList.commands;
        for (var i = 0; i < cmds.Length; i++)
        {
            if (cmds[i].source?.parent == o.gameObject)
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void An_actor_passing_a_table_is_hidden_behind_it_then_drawn_over_it()
    {
        // The table covers x from 2 to 4 and y from 2 to 3.
        var table = Thing("table", new Vector3(2, 2, 0), new Vector3(2, 1, 1));
        var actor = Thing("actor", new Vector3(2.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 1.5f));
        // along +y the actor comes towards the viewer: first behind the table's far side, then in front of its near side
        foreach (var (y, inFront) in new[] { (0.8f, false), (1.4f, false), (3.1f, true), (3.8f, true) })
        {
            // The actor is 0.5 deep: at y 1.4 it ends at 1.9, just short of the table, and at 3.1
            // it starts just past it.
            actor.position = new Vector3(2.5f, y, 0);
            _host.Frame();
            // An undrawn object has index -1, which could satisfy the order check by accident.
            Assert.True(DrawIndex(actor) >= 0 && DrawIndex(table) >= 0, "both are seen");
            Assert.Equal(inFront, DrawIndex(actor) > DrawIndex(table));
        }
        // along +x it goes away: in front while it is nearer, behind once it has passed the table's far end
        foreach (var (x, inFront) in new[] { (1.2f, true), (1.5f, true), (4.1f, false), (4.6f, false) })
        {
            // At x 1.5 the actor ends at 2.0 and touches the table's near end, which still counts
            // as in front; at 4.1 it is past the far end at 4.
            actor.position = new Vector3(x, 2.2f, 0);
            _host.Frame();
            Assert.Equal(inFront, DrawIndex(actor) > DrawIndex(table));
        }
    }

    [Fact]
    public void Something_standing_on_a_rug_is_drawn_over_it_and_lower_layers_come_first()
    {
        var floor = Thing("floor", new Vector3(0, 0, 0), new Vector3(6, 6, 0));
        floor.sortingLayer = -1;
        var chair = Thing("chair", new Vector3(3, 3, 0), new Vector3(1, 1, 1));
        // The rug is made after the chair, so drawing in order of creation would fail here. It is
        // flat and spans 2.5 to 4.5 both ways, with the chair's footprint wholly inside it.
        var rug = Thing("rug", new Vector3(2.5f, 2.5f, 0), new Vector3(2, 2, 0));
        _host.Frame();
        Assert.True(DrawIndex(floor) < DrawIndex(rug));
        Assert.True(DrawIndex(rug) < DrawIndex(chair));
    }

    [Fact]
    public void Objects_outside_the_camera_make_no_draw_commands()
    {
        var near = Thing("near", new Vector3(3, 3, 0), new Vector3(1, 1, 1));
        var far = Thing("far", new Vector3(40, 3, 0), new Vector3(1, 1, 1));
        _host.Frame();
        Assert.True(DrawIndex(near) >= 0);
        Assert.Equal(-1, DrawIndex(far));
        // Child 0 is the picture; its renderer must also report that it is not seen.
        Assert.False(far.gameObject.GetChild(0).GetComponent<SpriteRenderer>()!.isVisible);

        // the camera comes over: now it is drawn
        _camera.transform.localPosition = new Vector3(_world.IsoToScreen(40.5f, 3.5f), 0);
        _host.Frame();
        Assert.True(DrawIndex(far) >= 0);
        // One frame after the camera moves, culling has changed for both objects.
        Assert.Equal(-1, DrawIndex(near));
    }

    [Fact]
    public void Objects_added_and_removed_keep_the_order_of_the_others()
    {
        // Kept from back to front, the order AssertBackToFront expects.
        var things = new List<IsoObject>();
        for (var i = 0; i < 6; i++)
        {
            // a diagonal line from the back (large x) to the front
            things.Add(Thing("t" + i, new Vector3(5 - i * 0.8f, 1 + i * 0.8f, 0), new Vector3(1, 1, 1)));
        }
        _host.Frame();
        AssertBackToFront(things);
        // Stands on the same corner as t2, in the middle of the line, so the newcomer has to be
        // fitted in among the others.
        var extra = Thing("extra", new Vector3(3.4f, 2.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        _host.Frame();
        AssertBackToFront(things);
        GameObject.Destroy(things[2].gameObject);
        // The list must drop it too, since a destroyed object no longer has a draw index to
        // compare.
        things.RemoveAt(2);
        _host.Frame();
        _host.Frame();
        AssertBackToFront(things);
        Assert.True(DrawIndex(extra) >= 0);
        // Five things are left and the extra one is still there, so the world must count 6.
        Assert.Equal(things.Count + 1, _world.objectCount);
    }

    /// <summary>
    /// Comparing neighbours is enough: if each index is larger than the one before, the whole list
    /// is in order.
    /// </summary>
    private void AssertBackToFront(List<IsoObject> things)
    {
        for (var i = 1; i < things.Count; i++)
        {
            Assert.True(DrawIndex(things[i - 1]) < DrawIndex(things[i]), $"{things[i - 1].name} before {things[i].name}");
        }
    }

    [Fact]
    public void The_camera_maps_the_world_to_its_part_of_the_screen_and_the_world_draws_under_the_interface()
    {
        var c = _camera.center;
        // Screen points have their origin at the bottom left, so the centre is (270, 480); one
        // unit right and half a unit up give (390, 540).
        var screen = _camera.WorldToScreenPoint(c + new Vector2(1, 0.5f));
        Assert.Equal(270 + _camera.pixelsPerUnit, screen.X, 3);
        Assert.Equal(480 + 0.5f * _camera.pixelsPerUnit, screen.Y, 3);
        Assert.Equal(c + new Vector2(1, 0.5f), _camera.ScreenToWorldPoint(screen));
        Assert.Equal(960 / 8f, _camera.pixelsPerUnit, 3);

        var canvas = Canvas.Create("UI");
        var panel = GameObject.CreateUI("panel", canvas.gameObject);
        // The image gives the panel a draw command of its own to look for.
        panel.AddComponent<Image>();
        var thing = Thing("thing", new Vector3(3, 3, 0), new Vector3(1, 1, 1));
        _host.Frame();
        var cmds = _host.runtime.drawList.commands;
        var picture = DrawIndex(thing);
        Assert.True(picture >= 0);
        var ui = -1;
        for (var i = 0; i < cmds.Length; i++)
        {
            if (cmds[i].source == panel)
            {
                ui = i;
            }
        }
        Assert.True(ui > picture, "the interface draws over the world");

        // a picture of 100 x 160 pixels at 100 pixels a unit, its bottom centre on the footprint's front corner
        ref readonly var cmd = ref cmds[picture];
        // The thing covers x 3 to 4 and y 3 to 4, and its front corner has the smallest x and the
        // largest y: (3, 4).
        var front = _camera.WorldToScreenPoint(_world.IsoToScreen(3, 4));
        Assert.Equal(front.X - 0.5f * _camera.pixelsPerUnit, cmd.x, 2);
        // Draw commands measure y downwards from the top, hence 960 minus the point; going up by
        // the height of 1.6 units, 192 pixels, gives the picture's top edge.
        Assert.Equal(960 - front.Y - 1.6f * _camera.pixelsPerUnit, cmd.y, 2);
        Assert.Equal(1.6f * _camera.pixelsPerUnit, cmd.height, 2);
    }

    [Fact]
    public void A_mesh_is_drawn_as_textured_triangles_with_its_texture_coordinates()
    {
        var o = new GameObject("quad", _world.gameObject);
        o.transform.localPosition = new Vector3(_camera.center, 0);
        var mesh = new Mesh
        {
            vertices = [new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0)],
            uv = [new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0)],
            triangles = [0, 1, 2, 3, 2, 1],
        };
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("any")) { mainTexture = Picture };
        _host.Frame();
        var list = _host.runtime.drawList;
        var found = false;
        foreach (ref readonly var c in list.commands)
        {
            if (c.kind != DrawKind.Triangles)
            {
                continue;
            }
            found = true;
            // The quad has four corners, but its two triangles use six indices and each index
            // yields a vertex.
            Assert.Equal(6, c.vertexCount);
            var first = list.vertices[c.vertexStart];
            // corner 0: the top left of the quad, the top left of the texture
            Assert.Equal(270, first.x, 2);
            // Vertex 0 is one unit above the centre, so it lies at 360 from the top.
            Assert.Equal(480 - _camera.pixelsPerUnit, first.y, 2);
            Assert.Equal(0, first.u);
            // The mesh gives this corner v = 1, counted from the bottom, while the draw list
            // counts v from the top.
            Assert.Equal(0, first.v);
        }
        // Without this the test would pass if no triangles were drawn at all.
        Assert.True(found);
    }

    [Fact]
    public void Taps_find_the_frontmost_picture_under_the_pointer()
    {
        var back = Thing("back", new Vector3(3, 3, 0), new Vector3(1, 1, 1));
        var front = Thing("front", new Vector3(2.9f, 4.1f, 0), new Vector3(1, 1, 1));
        _host.Frame();
        var hits = new List<GameObject>();
        // A point half a unit above the ground that both pictures cover.
        var p = _camera.WorldToScreenPoint(_world.IsoToScreen(3.5f, 4, 0.5f));
        _camera.Raycast(p, hits);
        Assert.Equal(front.gameObject, hits[0].parent);
        Assert.Equal(back.gameObject, hits[1].parent);
    }

    [Fact]
    public void A_new_tile_size_places_every_object_again()
    {
        var thing = Thing("thing", new Vector3(2, 1, 0), new Vector3(1, 1, 1));
        // Setting the position places the transform at once; no frame is run here.
        Assert.Equal(new Vector3(_world.IsoToScreen(2, 1), 0), thing.transform.position);
        _world.tileSize = 0.5f;
        _world.tileHeight = 0.5f;
        // Called after both sizes are set, so the objects are placed with the new pair.
        _world.Relayout();
        // With tiles of 0.5, x is (2 + 1) * 0.5 = 1.5 and y is (2 - 1) * 0.5 times the tile ratio.
        Assert.Equal(new Vector3(1.5f, 0.5f * IsoWorld.TileRatio, 0), thing.transform.position);
        Assert.Equal(_world.BoxBounds(thing.position, thing.size), thing.screenBounds);
    }
}
