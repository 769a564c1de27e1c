/*
 * Builds a small scene in which world code can run: a headless host, a world object, a camera
 * beneath it and, when a map is given, a navigation grid. Further methods add things, move points
 * and actors as children of that world, each placed through an IsoObject. Tests then run frames on
 * the host and look at the results, for instance in the draw list. Disposing the rig disposes the
 * host.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

/// <summary>A small location without the game around it: a world, a camera over it and a navigation grid drawn as text.</summary>
public sealed class WorldRig : IDisposable
{
    public static readonly Sprite Picture = new("test/figure", 100, 150);

    public WorldRig(string[]? map = null, int divider = 1, Engine.Persistence.ISettingsStorage? storage = null)
    {
        host = new HeadlessHost(540, 960);
        // The settings are swapped before any object is created here, so components added below
        // already find the given storage.
        if (storage != null)
        {
            host.runtime.settings = new Engine.Persistence.Settings(storage);
        }
        world = new GameObject("Location").AddComponent<IsoWorld>();
        var cam = new GameObject("Camera", world.gameObject);
        camera = cam.AddComponent<Camera>();
        camera.world = world;
        camera.orthographicSize = 5;
        cameraBehaviour = cam.AddComponent<LocationCameraBehaviour>();
        if (map != null)
        {
            navigation = new GameObject("Navigation", world.gameObject).AddComponent<NavigationComponent>();
            navigation.data = Map(map, divider);
        }
    }

    public HeadlessHost host { get; }

    public IsoWorld world { get; }

    public Camera camera { get; }

    public LocationCameraBehaviour cameraBehaviour { get; }

    public NavigationComponent? navigation { get; }

    /// <summary>Navigation data from rows of text, the first row y = 0: '#' blocked. Each character is one node.</summary>
    public static NavigationData Map(string[] rows, int divider)
    {
        // The first row sets the width for all: a shorter row throws, the excess of a longer one
        // is ignored. An empty array throws too.
        var w = rows[0].Length;
        var h = rows.Length;
        var bytes = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                bytes[x + y * w] = (byte)(rows[y][x] == '#' ? 0 : 1);
            }
        }
        // The sizes count blocks of divider nodes while gridArray keeps every node: 8 by 4
        // characters with divider 2 give 4 by 2 and 32 bytes. Integer division drops a remainder,
        // so width and height should be multiples of divider.
        return new NavigationData { sizeX = w / divider, sizeY = h / divider, divider = divider, gridArray = bytes };
    }

    public GameObject Thing(string name, Vector3 position, Vector3 size)
    {
        var o = new GameObject(name, world.gameObject);
        var iso = o.AddComponent<IsoObject>();
        iso.size = size;
        iso.position = position;
        var pic = new GameObject("picture", o);
        pic.transform.localPosition = new Vector3(world.FootprintAnchor(size), 0);
        var r = pic.AddComponent<SpriteRenderer>();
        r.sprite = Picture;
        // a picture that fills the box's outline, as furniture art does
        var across = (size.X + size.Y) * world.tileSize;
        // The height is the floor outline plus the box's own height: size (2, 1, 1) gives 3 tile
        // sizes across, and that times TileRatio plus one tileHeight upwards.
        r.size = new Vector2(across, across * IsoWorld.TileRatio + size.Z * world.tileHeight);
        return o;
    }

    public MovePoint Point(string name, float x, float y, Vector3? destRotation = null)
    {
        var o = new GameObject(name, world.gameObject);
        var iso = o.AddComponent<IsoObject>();
        iso.size = Vector3.Zero;
        iso.position = new Vector3(x, y, 0);
        var p = o.AddComponent<MovePoint>();
        p.destRotation = destRotation;
        return p;
    }

    /// <summary>An actor with (or without) an animated figure.</summary>
    public InteractiveObjectComponent Actor(string name, float x, float y, bool figure = true, float angle = 0)
    {
        var o = new GameObject(name, world.gameObject);
        var iso = o.AddComponent<IsoObject>();
        iso.size = new Vector3(0.5f, 0.5f, 1.5f);
        iso.position = new Vector3(x, y, 0);
        // The figure child is complete, with its Walk parameter in place, before the
        // InteractiveObjectComponent is added to the parent.
        if (figure)
        {
            var f = new GameObject("figure", o);
            f.AddComponent<SpriteRenderer>().sprite = Picture;
            var animator = f.AddComponent<Animator>();
            animator.AddParameter("Walk", AnimatorParameterType.Bool);
            f.AddComponent<IsoFigure>();
        }
        var actor = o.AddComponent<InteractiveObjectComponent>();
        actor.angle = angle;
        return actor;
    }

    /// <summary>
    /// Gives the index of the first draw command that comes from the object or anything below it,
    /// so a Thing is found through its picture child; -1 when nothing of it was drawn. Comparing
    /// two indexes tells which object comes first in the draw list.
    /// </summary>
    public int DrawIndex(GameObject o)
    {
        var cmds = host.runtime.drawList.commands;
        for (var i = 0; i < cmds.Length; i++)
        {
            for (var s = cmds[i].source; s != null; s = s.parent)
            {
                if (s == o)
                {
                    return i;
                }
            }
        }
        return -1;
    }

    public void Dispose() => host.Dispose();
}
