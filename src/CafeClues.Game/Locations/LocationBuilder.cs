using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;
using CafeClues.Game.World.Ambient;

namespace CafeClues.Game.Locations;

/// <summary>
/// Turns a location as authored into a scene of the world's components: the floor and its cut edges, the walls,
/// everything placed with its box and picture, the move points, the actors with their figures and strolls, the
/// passers-by, the navigation grid and the camera. The things are named as in the file, so scripts find them.
/// </summary>
public static class LocationBuilder
{
    /// <summary>World units across one tile step; a tile of height is as tall.</summary>
    public const float TileSize = 0.25f;

    /// <summary>The picture over the backdrop colours: opaque white at the top, clear at the bottom.</summary>
    public const string BackdropPicture = "world/backdrop";

    private const int FloorLayer = -2;
    private const int FlatLayer = -1;
    private const int BackdropLayer = -10;

    // move points draw nothing; a box of no height on the floor would otherwise count as lying under everything
    // that stands there and tangle the order of what is drawn, so they are sorted apart
    private const int MarkerLayer = 1000;

    /// <summary>Builds the location under <paramref name="parent"/> (or as a root) and returns its scene.</summary>
    public static LocationScene Build(LocationDefinition def, GameObject? parent = null)
    {
        var root = new GameObject(def.Name, parent);
        var world = root.AddComponent<IsoWorld>();
        world.tileSize = TileSize;
        world.tileHeight = TileSize;
        var scene = root.AddComponent<LocationScene>();
        scene.definition = def;
        scene.world = world;

        scene.navigation = new GameObject("Navigation", root).AddComponent<NavigationComponent>();
        scene.navigation.data = new NavigationData
        {
            sizeX = def.SizeX,
            sizeY = def.SizeY,
            divider = def.Divider,
            defaultWalkable = false,
            gridArray = [.. def.GridArray],
        };

        scene.cameraBehaviour = BuildCamera(def, world, root);
        BuildFloor(def, world, root);
        foreach (var w in def.Walls)
        {
            BuildWall(w, world, root);
        }
        var hidden = new List<GameObject>();
        foreach (var p in def.Props)
        {
            var o = BuildProp(p, world, root);
            if (p.Hidden)
            {
                hidden.Add(o);
            }
        }
        var points = new Dictionary<string, MovePoint>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in def.Points)
        {
            points[p.Name] = BuildPoint(p, root);
        }
        foreach (var a in def.Actors)
        {
            var actor = BuildActor(a, world, root, points);
            scene.actors.Add(actor);
            if (a.Hidden)
            {
                hidden.Add(actor.gameObject);
            }
        }
        foreach (var p in def.Passers)
        {
            BuildPassers(p, world, root);
        }
        // hidden views go out only now, after their components have woken up shown
        foreach (var o in hidden)
        {
            o.SetActive(false);
        }
        return scene;
    }

    /// <summary>The facing angle of a direction key of the file, or null for none.</summary>
    public static float? FaceAngle(string face) =>
        face.Length == 0 ? null : IsoDirectionUtil.GetAngle(IsoDirectionUtil.ByKey(face));

    private static LocationCameraBehaviour BuildCamera(LocationDefinition def, IsoWorld world, GameObject root)
    {
        var o = new GameObject("Camera", root);
        var cam = o.AddComponent<Camera>();
        cam.world = world;
        // framed as the board is: the portrait area, with the same bars beside it
        cam.fitCanvas = true;
        cam.backgroundColor = def.BackdropBottom;
        var c = def.Camera;
        cam.orthographicSize = c.StartZoom;
        var behaviour = o.AddComponent<LocationCameraBehaviour>();
        behaviour.cam = cam;
        behaviour.camMin = c.ZoomMin;
        behaviour.camMax = c.ZoomMax;
        behaviour.SetPlaneBounds(PlaneBounds(world, c));
        behaviour.SetPlaceOutline(PlaceOutline(def, world));
        behaviour.LookAt(world.IsoToScreen(c.Start.X, c.Start.Y));

        if (LocationSprites.Get(BackdropPicture) is { } sky)
        {
            var backdrop = new GameObject("Backdrop", root);
            var r = backdrop.AddComponent<SpriteRenderer>();
            r.sprite = sky;
            r.color = def.BackdropTop;
            r.sortingLayer = BackdropLayer;
            var follow = backdrop.AddComponent<Backdrop>();
            follow.cam = cam;
            follow.spriteRenderer = r;
        }
        return behaviour;
    }

    /// <summary>
    /// Where the centre of the view may go: the rectangle inscribed in the authored floor area as it lies on the
    /// screen (a diamond), so that the view never drifts out over the empty corners beside the floor.
    /// </summary>
    public static Rect PlaneBounds(IsoWorld world, CameraDefinition c)
    {
        var a = world.IsoToScreen(c.AreaMin.X, c.AreaMin.Y);
        var b = world.IsoToScreen(c.AreaMax.X, c.AreaMin.Y);
        var d = world.IsoToScreen(c.AreaMin.X, c.AreaMax.Y);
        var e = world.IsoToScreen(c.AreaMax.X, c.AreaMax.Y);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
        var inset = (max - min) / 4;
        return new Rect(min.X + inset.X, min.Y + inset.Y, (max.X - min.X) / 2, (max.Y - min.Y) / 2);
    }

    /// <summary>
    /// What the location covers on the world plane: the rectangle around its floor tiles, its walls and the boxes
    /// of everything placed in it, up to their tops. The camera keeps its view inside it.
    /// </summary>
    public static Rect PlaceBounds(LocationDefinition def, IsoWorld world)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Box(Vector3 at, Vector3 size)
        {
            for (var i = 0; i < 8; i++)
            {
                var corner = at + new Vector3((i & 1) != 0 ? size.X : 0, (i & 2) != 0 ? size.Y : 0, (i & 4) != 0 ? size.Z : 0);
                var p = world.IsoToScreen(corner);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        for (var y = 0; y < def.SizeY; y++)
        {
            for (var x = 0; x < def.SizeX; x++)
            {
                if (def.HasFloor(x, y))
                {
                    Box(new Vector3(x, y, 0), new Vector3(1, 1, 0));
                }
            }
        }
        foreach (var w in def.Walls)
        {
            Box(new Vector3(w.X, w.Y, 0), w.Axis == WallAxis.X ? new Vector3(w.Length, 0, w.Height) : new Vector3(0, w.Length, w.Height));
        }
        foreach (var p in def.Props)
        {
            Box(p.Position, p.Size);
        }
        if (min.X > max.X)
        {
            // nothing at all: the whole floor area
            Box(Vector3.Zero, new Vector3(def.SizeX, def.SizeY, 0));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The points whose outline is the location's drawn ground: the corners of its floor tiles and the tops and
    /// feet of its walls (furniture standing out over the backdrop is left out, so that the view never shows the
    /// backdrop between it and the floor). The camera keeps its view inside their convex outline.
    /// </summary>
    public static List<Vector2> PlaceOutline(LocationDefinition def, IsoWorld world)
    {
        var points = new List<Vector2>();
        for (var y = 0; y <= def.SizeY; y++)
        {
            for (var x = 0; x <= def.SizeX; x++)
            {
                // a corner counts when a floor tile touches it
                if (def.HasFloor(x, y) || def.HasFloor(x - 1, y) || def.HasFloor(x, y - 1) || def.HasFloor(x - 1, y - 1))
                {
                    points.Add(world.IsoToScreen(x, y));
                }
            }
        }
        // every wall counts as high as the lowest one: where a taller wall meets a lower one, the outline over
        // both would otherwise take in the backdrop above the lower wall
        var height = float.MaxValue;
        foreach (var w in def.Walls)
        {
            height = MathF.Min(height, w.Height);
        }
        foreach (var w in def.Walls)
        {
            var end = w.Axis == WallAxis.X ? new Vector3(w.X + w.Length, w.Y, 0) : new Vector3(w.X, w.Y + w.Length, 0);
            var start = new Vector3(w.X, w.Y, 0);
            var up = new Vector3(0, 0, height);
            points.Add(world.IsoToScreen(start));
            points.Add(world.IsoToScreen(end));
            points.Add(world.IsoToScreen(start + up));
            points.Add(world.IsoToScreen(end + up));
        }
        if (points.Count == 0)
        {
            var r = PlaceBounds(def, world);
            points.AddRange([new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMax, r.yMax), new(r.xMin, r.yMax)]);
        }
        return points;
    }

    private static void BuildFloor(LocationDefinition def, IsoWorld world, GameObject root)
    {
        var floor = new GameObject("Floor", root);
        // a hair larger than the diamond, so that neighbouring tiles meet without a seam
        var tile = new Vector2(2 * TileSize * 1.01f, 2 * TileSize * IsoWorld.TileRatio * 1.01f);
        var edgeX = def.EdgeX.Length > 0 ? LocationSprites.Get(def.EdgeX) : null;
        var edgeY = def.EdgeY.Length > 0 ? LocationSprites.Get(def.EdgeY) : null;
        for (var y = 0; y < def.SizeY; y++)
        {
            for (var x = 0; x < def.SizeX; x++)
            {
                var picture = def.Floor[x + y * def.SizeX];
                if (picture == null)
                {
                    continue;
                }
                var r = Free(floor, $"{x},{y}", LocationSprites.Get(picture), world.IsoToScreen(x, y + 1), FloorLayer);
                r.size = tile;
                // the cut edge of the slab where the floor stops on a side that faces the viewer
                if (edgeX != null && !def.HasFloor(x, y + 1))
                {
                    var e = Free(floor, $"edge {x},{y}", edgeX, world.IsoToScreen(x, y + 1), FloorLayer);
                    e.pivot = new Vector2(0, 1);
                }
                if (edgeY != null && !def.HasFloor(x - 1, y))
                {
                    var e = Free(floor, $"edge {x},{y} side", edgeY, world.IsoToScreen(x, y), FloorLayer);
                    e.pivot = new Vector2(0, 1);
                }
            }
        }
    }

    private static SpriteRenderer Free(GameObject parent, string name, Sprite? sprite, Vector2 at, int layer)
    {
        var o = new GameObject(name, parent);
        o.transform.localPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayer = layer;
        return r;
    }

    private static void BuildWall(WallDefinition w, IsoWorld world, GameObject root)
    {
        const float thickness = 0.1f;
        var o = new GameObject(w.Name, root);
        var iso = o.AddComponent<IsoObject>();
        // the wall's box stands just behind its line (smaller y, larger x are farther), its picture on the line
        var alongX = w.Axis == WallAxis.X;
        iso.size = alongX ? new Vector3(w.Length, thickness, w.Height) : new Vector3(thickness, w.Length, w.Height);
        iso.position = alongX ? new Vector3(w.X, w.Y - thickness, 0) : new Vector3(w.X, w.Y, 0);
        var face = new GameObject("face", o);
        if (alongX)
        {
            face.transform.localPosition = new Vector3(world.IsoToScreen(0, thickness), 0);
        }
        var wall = face.AddComponent<TileWall>();
        wall.isoObject = iso;
        wall.world = world;
        wall.sprite = LocationSprites.Get(w.Picture);
        wall.holeRect = w.Hole;
    }

    private static GameObject BuildProp(PropDefinition p, IsoWorld world, GameObject root)
    {
        var o = new GameObject(p.Name, root);
        var iso = o.AddComponent<IsoObject>();
        iso.size = p.Size;
        iso.position = p.Position;
        if (p.Size.Z == 0 && p.Position.Z == 0)
        {
            // rugs and mats: under everyone who stands on them
            iso.sortingLayer = FlatLayer;
        }
        var r = Picture(o, p, world, LocationSprites.Get(p.Picture));
        switch (p.Kind)
        {
            case PropKind.View:
                o.AddComponent<View>().animate = p.Animate;
                break;
            case PropKind.IsoView:
            {
                var animator = Animator(r.gameObject, p.Anims, p.Picture, "Idle");
                o.AddComponent<IsoView>().animator = animator;
                var painter = r.gameObject.AddComponent<FramePainter>();
                painter.animator = animator;
                painter.spriteRenderer = r;
                break;
            }
            case PropKind.State:
            {
                var state = o.AddComponent<StateObject>();
                state.states = p.Looks.Select(l => l.State).ToList();
                state.currentState = p.CurrentState.Length > 0 ? p.CurrentState : p.Looks[0].State;
                var painter = o.AddComponent<StatePainter>();
                painter.stateObject = state;
                painter.spriteRenderer = r;
                foreach (var look in p.Looks)
                {
                    if (LocationSprites.Get(look.Picture) is { } s)
                    {
                        painter.looks[look.State] = s;
                    }
                }
                break;
            }
        }
        return o;
    }

    /// <summary>
    /// The picture of a placed thing, standing on its footprint; under the objects its decorations move (a bob in
    /// picture pixels, a sway about the top for hanging things, a pulse).
    /// </summary>
    private static SpriteRenderer Picture(GameObject o, PropDefinition p, IsoWorld world, Sprite? sprite)
    {
        var anchor = world.FootprintAnchor(p.Size) + p.Offset / LocationSprites.PixelsPerStep * TileSize;
        var parent = o;
        if (p.Float is { } f)
        {
            // the bob moves its object by whole units of its parent, here one picture pixel
            var px = TileSize / LocationSprites.PixelsPerStep;
            var pixels = new GameObject("pixels", o);
            pixels.transform.localPosition = new Vector3(anchor, 0);
            pixels.transform.localScale = new Vector3(px, px, 1);
            var bob = new GameObject("float", pixels);
            var fo = bob.AddComponent<FloatObject>();
            fo.offset = (int)MathF.Round(f.Offset);
            fo.delta = (int)MathF.Round(f.Delta);
            fo.speed = Math.Max(1, (int)MathF.Round(f.Speed));
            var inner = new GameObject("scale", bob);
            inner.transform.localScale = new Vector3(1 / px, 1 / px, 1);
            parent = inner;
            anchor = Vector2.Zero;
        }
        var picture = new GameObject("picture", parent);
        var r = picture.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.flipX = p.Flip;
        var height = sprite?.height ?? 1;
        if (p.Swing is { } swing)
        {
            // hanging: turned about the top of its picture
            r.pivot = new Vector2(0.5f, 1);
            picture.transform.localPosition = new Vector3(anchor + new Vector2(0, (height - LocationSprites.BottomMargin) / LocationSprites.PixelsPerStep * TileSize), 0);
            picture.AddComponent<Floodlight>().offset = swing;
        }
        else
        {
            r.pivot = new Vector2(0.5f, LocationSprites.BottomMargin / height);
            picture.transform.localPosition = new Vector3(anchor, 0);
        }
        if (p.Pulse is { } pulse)
        {
            var so = picture.AddComponent<ScaleObject>();
            so.speed = pulse.Speed;
            so.amplitude = pulse.Amplitude;
            so.negative = pulse.Negative;
        }
        return r;
    }

    /// <summary>An animator with the authored states (the first is where it starts) or one still state of the picture.</summary>
    private static Animator Animator(GameObject o, IReadOnlyList<AnimDefinition> anims, string picture, string still)
    {
        var animator = o.AddComponent<Animator>();
        animator.AddParameter("Walk", AnimatorParameterType.Bool);
        if (anims.Count > 0)
        {
            animator.defaultState = anims[0].State;
        }
        foreach (var a in anims)
        {
            var frames = Frames(a.Frames);
            animator.AddState(new AnimatorState(a.State, frames.Length / a.Fps, a.Loop, frames)
            {
                whileBool = a.State == "Walk" ? "Walk" : null,
                onTrigger = a.State,
            });
            if (animator.GetParameter(a.State) == null && a.State != "Walk")
            {
                animator.AddParameter(a.State, AnimatorParameterType.Trigger);
            }
        }
        if (!animator.HasState(still))
        {
            var frames = Frames([picture]);
            animator.AddState(new AnimatorState(still, 1, true, frames));
        }
        return animator;
    }

    private static Sprite[] Frames(IReadOnlyList<string> pictures)
    {
        var result = new List<Sprite>(pictures.Count);
        foreach (var p in pictures)
        {
            if (LocationSprites.Get(p) is { } s)
            {
                result.Add(s);
            }
            else
            {
                Log.Warn($"location picture {p} is missing");
            }
        }
        return [.. result];
    }

    private static MovePoint BuildPoint(PointDefinition p, GameObject root)
    {
        var o = new GameObject(p.Name, root);
        var iso = o.AddComponent<IsoObject>();
        iso.size = Vector3.Zero;
        iso.position = p.Position;
        iso.sortingLayer = MarkerLayer;
        var point = o.AddComponent<MovePoint>();
        // an actor arriving takes the turn's angle less 225 degrees as its facing
        if (FaceAngle(p.Face) is { } angle)
        {
            point.destRotation = new Vector3(0, angle + 180 + 45, 0);
        }
        return point;
    }

    private static InteractiveObjectComponent BuildActor(ActorDefinition a, IsoWorld world, GameObject root, Dictionary<string, MovePoint> points)
    {
        var o = new GameObject(a.Name, root);
        var iso = o.AddComponent<IsoObject>();
        iso.size = a.Size;
        iso.position = a.Position;
        var figure = new GameObject("figure", o);
        // the figure stands in the middle of its box, so that it is sorted as the box is
        var at = world.IsoToScreen(a.Size.X / 2, a.Size.Y / 2) + a.Offset / LocationSprites.PixelsPerStep * TileSize;
        figure.transform.localPosition = new Vector3(at, 0);
        var r = figure.AddComponent<SpriteRenderer>();
        var sprite = LocationSprites.Get(a.Picture);
        r.sprite = sprite;
        r.pivot = new Vector2(0.5f, LocationSprites.BottomMargin / (sprite?.height ?? 1));
        var animator = Animator(figure, a.Anims, a.Picture, "Idle");
        animator.defaultState = "Idle";
        animator.Play("Idle");
        if (!animator.HasState("Walk"))
        {
            animator.AddState(new AnimatorState("Walk", 1, true, Frames([a.Picture])) { whileBool = "Walk" });
        }
        var actor = o.AddComponent<InteractiveObjectComponent>();
        actor.animator = animator;
        actor.angle = FaceAngle(a.Face) ?? IsoDirectionUtil.GetAngle(IsoDirection.Forward);
        actor.targetAngle = actor.angle;
        var painter = figure.AddComponent<FramePainter>();
        painter.animator = animator;
        painter.spriteRenderer = r;
        painter.actor = actor;
        if (a.Stroll.Count > 0)
        {
            var stroll = o.AddComponent<ActorStroll>();
            stroll.speed = a.Speed;
            stroll.pauseMin = a.PauseMin;
            stroll.pauseMax = a.PauseMax;
            stroll.seed = StableSeed(a.Name);
            foreach (var name in a.Stroll)
            {
                stroll.points.Add(points[name]);
            }
        }
        return actor;
    }

    private static void BuildPassers(PassersDefinition p, IsoWorld world, GameObject root)
    {
        var o = new GameObject(p.Name, root);
        var spawner = o.AddComponent<AmbientObjectSpawner>();
        spawner.delayMin = p.DelayMin;
        spawner.delayMax = p.DelayMax;
        var templates = new List<MoveAmbientObject>();
        foreach (var w in p.Walkers)
        {
            var t = new GameObject("walker", o);
            var iso = t.AddComponent<IsoObject>();
            iso.size = ActorDefinition.DefaultSize;
            var picture = new GameObject("figure", t);
            picture.transform.localPosition = new Vector3(world.IsoToScreen(iso.size.X / 2, iso.size.Y / 2), 0);
            var r = picture.AddComponent<SpriteRenderer>();
            var frames = Frames(w.Frames);
            r.sprite = frames.Length > 0 ? frames[0] : null;
            r.flipX = w.Flip;
            r.pivot = new Vector2(0.5f, LocationSprites.BottomMargin / (r.sprite?.height ?? 1));
            var move = t.AddComponent<MoveAmbientObject>();
            move.from = new Vector3(world.IsoToScreen(w.From), 0);
            move.to = new Vector3(world.IsoToScreen(w.To), 0);
            move.time = w.Time;
            move.fps = w.Fps;
            move.frames = frames;
            move.spriteRenderer = r;
            t.AddComponent<PasserDepth>();
            t.SetActive(false);
            templates.Add(move);
        }
        spawner.objects = [.. templates];
    }

    /// <summary>A seed from a name that is the same in every run (string hashes are not).</summary>
    private static int StableSeed(string name)
    {
        var h = 17;
        foreach (var ch in name)
        {
            h = h * 31 + ch;
        }
        return h == 0 ? 1 : h;
    }
}
