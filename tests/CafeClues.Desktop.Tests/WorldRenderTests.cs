using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game;
using CafeClues.Game.World;
using CafeClues.TestSupport;
using Raylib_cs;
using EngineColor = CafeClues.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// A small location drawn in a real window: a floor, a tiled wall with a door cut out of it, a table and a figure
/// standing in front of it; photographed and read back pixel by pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldRenderTests
{
    private static readonly RlColor Sky = new(40, 30, 60, 255);
    private static readonly Vector2 Center = new(2.6f, 0.8f);
    private Camera? _camera;
    private IsoWorld? _world;

    [DisplayFact]
    public void A_location_draws_its_wall_with_a_door_and_a_figure_in_front_of_a_table()
    {
        using var temp = new TempFolder();
        var content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "art"));
        Picture(content, "floor", 64, 64, new RlColor(200, 170, 120, 255));
        Picture(content, "table", 64, 64, new RlColor(0, 0, 255, 255));
        Picture(content, "figure", 64, 64, new RlColor(255, 0, 0, 255));
        // the wall picture sits in a corner of a bigger texture, as in a sheet of pictures
        var sheet = Raylib.GenImageColor(200, 300, new RlColor(0, 0, 0, 255));
        Raylib.ImageDrawRectangle(ref sheet, 50, 50, 100, 150, new RlColor(0, 200, 0, 255));
        Assert.True(Raylib.ExportImage(sheet, Path.Combine(content, "art", "wall.png")));
        Raylib.UnloadImage(sheet);

        var shot = temp.File("world.png");
        var options = new DesktopOptions
        {
            dataDir = temp.File("data"),
            backendUrl = "http://127.0.0.1:1/brannock/",
            screenshot = shot,
            speed = GameProcess.Speed,
            exitWhenScriptEnds = true,
            exitAfter = GameProcess.CapSeconds,
        };
        {
            using var session = new DesktopSession(options, PlayScript.Parse("wait 0.3\n"), BuildScene) { contentRoot = content };
            Assert.Equal(0, session.Run());
        }

        var png = new PngCheck(shot);
        // the wall along x from (0, 0) to (4, 0), 1.5 tiles of green high above the floor line, a door from 1.5 to 2.5
        AssertAt(png, new Vector3(0.7f, 0, 0.7f), c => c.G > 150 && c.R < 50, "wall");
        AssertAt(png, new Vector3(3.3f, 0, 0.5f), c => c.G > 150 && c.R < 50, "wall past the door");
        AssertAt(png, new Vector3(2, 0, 0.5f), c => c.G < 100, "the door shows what is behind the wall");
        // the wall is 1.5 - 0.4986 tiles high (its picture less the slant): a strip is left above the door
        AssertAt(png, new Vector3(2, 0, 0.95f), c => c.G > 150, "the wall above the door");
        AssertAt(png, new Vector3(2, 0, 1.1f), c => c.G < 100, "nothing above the wall");
        // the picture's black margin in the texture is never drawn
        AssertAt(png, new Vector3(1, 0, 0.98f), c => c.G > 150, "the top edge of a repeat");
        AssertAt(png, new Vector3(3, 0, 0.5f), c => c.G > 150, "the seam between two repeats");
        // the figure stands in front of the table: where both are, it is red
        AssertAt(png, new Vector3(2.3f, 2.5f, 0.3f), c => c.R > 200 && c.B < 50, "figure over the table");
        AssertAt(png, new Vector3(3, 1.6f, 0.6f), c => c.B > 200 && c.R < 50, "the table");
    }

    private void AssertAt(PngCheck png, Vector3 iso, Func<RlColor, bool> expected, string what)
    {
        // the camera's view of a 540 x 960 window: its centre in the middle, 960 / (2 × size) pixels a unit
        var ppu = png.height / (2 * _camera!.orthographicSize);
        var p = _world!.IsoToScreen(iso);
        var s = new Vector2(png.width / 2f + (p.X - Center.X) * ppu, png.height / 2f - (p.Y - Center.Y) * ppu);
        var c = png.At((int)s.X, (int)s.Y);
        Assert.True(expected(c), $"{what}: pixel at {s} is ({c.R}, {c.G}, {c.B})");
    }

    private static void Picture(string content, string name, int w, int h, RlColor color)
    {
        var image = Raylib.GenImageColor(w, h, color);
        Assert.True(Raylib.ExportImage(image, Path.Combine(content, "art", name + ".png")));
        Raylib.UnloadImage(image);
    }

    private void BuildScene(GameRuntime runtime, GameStartOptions start)
    {
        runtime.scenes.Register("location", 0, () =>
        {
            var world = new GameObject("Location").AddComponent<IsoWorld>();
            _world = world;
            var cam = new GameObject("Camera", world.gameObject);
            var camera = cam.AddComponent<Camera>();
            _camera = camera;
            camera.world = world;
            camera.orthographicSize = 4;
            camera.backgroundColor = new EngineColor(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f);
            cam.transform.localPosition = new Vector3(Center, 0);

            var floor = new GameObject("floor", world.gameObject);
            for (var y = 0; y < 4; y++)
            {
                for (var x = 0; x < 4; x++)
                {
                    var t = new GameObject("tile", floor);
                    t.transform.localPosition = new Vector3(world.IsoToScreen(x, y), 0);
                    var r = t.AddComponent<SpriteRenderer>();
                    r.sprite = Resources.LoadSprite("floor");
                    r.size = new Vector2(2, 2 * IsoWorld.TileRatio);
                    r.pivot = new Vector2(0, 0.5f);
                    r.sortingLayer = -1;
                }
            }

            var wall = new GameObject("wall", world.gameObject);
            var wiso = wall.AddComponent<IsoObject>();
            wiso.size = new Vector3(4, 0.1f, 1.5f);
            wiso.position = Vector3.Zero;
            var tw = wall.AddComponent<TileWall>();
            var sheet = Resources.LoadSprite("wall")!;
            tw.sprite = new Sprite(sheet.path, sheet.width, sheet.height, new Rect(50, 50, 100, 150), 100);
            tw.holeRect = new Rect(1.5f, 0, 1, 0.9f);

            Thing(world, "table", new Vector3(2, 1.5f, 0), new Vector3(1.5f, 1, 0.8f));
            Thing(world, "figure", new Vector3(2, 2.6f, 0), new Vector3(0.5f, 0.5f, 1.4f));
        });
        runtime.scenes.Load(0);
    }

    private static void Thing(IsoWorld world, string picture, Vector3 at, Vector3 size)
    {
        var o = new GameObject(picture, world.gameObject);
        var iso = o.AddComponent<IsoObject>();
        iso.size = size;
        iso.position = at;
        var p = new GameObject("picture", o);
        p.transform.localPosition = new Vector3(world.FootprintAnchor(size), 0);
        var r = p.AddComponent<SpriteRenderer>();
        r.sprite = Resources.LoadSprite(picture);
        var across = (size.X + size.Y) * world.tileSize;
        r.size = new Vector2(across * 0.8f, across * IsoWorld.TileRatio + size.Z * world.tileHeight);
    }
}
