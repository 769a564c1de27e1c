using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.Game.World;

namespace CafeClues.Game.Locations.Renovation;

/// <summary>
/// The renovation of a location shown in the location view: its spots (<see cref="LocationUpgrade"/>), priced
/// at start in file order, and one <see cref="Paintbrush"/> floating over each while the board is in renovation.
/// It keeps P "MapNotification" up to date (1: a spot can be bought now), and answers a variant applied with a
/// sparkle over the spot while a few of the location's people look round at it.
/// </summary>
public sealed class Location : Component
{
    public const int DefaultStartPrice = 50;
    public const int DefaultPriceIncrease = 10;

    /// <summary>Sparkles of one applied variant; made once, moved each time.</summary>
    public const int Sparkles = 8;
    public const float SparkleSeconds = 1.2f;

    /// <summary>How many of the location's people look round at an applied variant.</summary>
    public const int Onlookers = 3;

    public int startPrice = DefaultStartPrice;
    public int priceIncrease = DefaultPriceIncrease;

    public LocationScene scene = null!;
    public IRenovationBoard? board;

    public readonly List<LocationUpgrade> upgrades = new();
    public readonly List<Paintbrush> pbList = new();
    public readonly List<SpotPainter> painters = new();

    /// <summary>The paintbrush whose frame is open, or null.</summary>
    public Paintbrush? active;

    /// <summary>Coins at the last notification check.</summary>
    public int prevCoins = int.MinValue;

    public string locationName => scene.definition.Name;

    /// <summary>P "Coins" of the board.</summary>
    public string coinsKey { get; private set; } = "Coins";

    private string _mapKey = "MapNotification";
    private Canvas? _canvas;
    private readonly Vector2[] _anchors = [];
    private Vector2[] _spotPlane = [];
    private readonly SpriteRenderer[] _sparkles = new SpriteRenderer[Sparkles];
    private readonly Vector2[] _sparkleDrift = new Vector2[Sparkles];
    private Vector2 _sparkleAt;
    private float _sparkleTime;
    private bool _started;

    /// <summary>The interface of the paintbrushes and frames (a canvas of its own above the location).</summary>
    public GameObject? ui => _canvas?.gameObject;

    /// <summary>Adds the renovation to a built location.</summary>
    public static Location Attach(LocationScene scene, IRenovationBoard? board)
    {
        var l = scene.gameObject.AddComponent<Location>();
        l.scene = scene;
        l.board = board;
        return l;
    }

    protected override void Start() => Begin();

    /// <summary>The location's start: prices, saved states, shown variants and the paintbrushes.</summary>
    public void Begin()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        if (board == null && GameField.instance is { } field)
        {
            board = new FieldRenovationBoard(field);
        }
        var name = locationName;
        var prefix = board?.prefix ?? "";
        coinsKey = BoardKeys.Coins(prefix);
        _mapKey = BoardKeys.MapNotification(prefix);
        startPrice = Backend.RemoteGetInt(RenovationKeys.StartPrice(name), startPrice);
        priceIncrease = Backend.RemoteGetInt(RenovationKeys.PriceIncrease(name), priceIncrease);

        var byName = new Dictionary<string, LocationUpgrade>(StringComparer.OrdinalIgnoreCase);
        foreach (var spot in scene.definition.Spots)
        {
            var painter = new SpotPainter(spot, scene);
            painters.Add(painter);
            var u = new LocationUpgrade(spot, painter);
            upgrades.Add(u);
            byName[spot.Name] = u;
        }
        foreach (var u in upgrades)
        {
            foreach (var r in u.definition.Requires)
            {
                u.required.Add(byName[r]);
            }
            u.LoadState(name, prefix, services.log);
            u.Show(u.currentId);
        }

        var running = (float)Backend.RemoteGetInt(RenovationKeys.RunningStartPrice(name),
            startPrice * (Backend.GetInt(RenovationKeys.ActiveLocation(prefix), 0) + 1));
        priceIncrease = Backend.RemoteGetInt(RenovationKeys.RunningPriceIncrease(name), priceIncrease);
        _spotPlane = new Vector2[upgrades.Count];
        if (upgrades.Count > 0)
        {
            _canvas = Canvas.Create("RenovationUi", SortingOrder);
        }
        for (var i = 0; i < upgrades.Count; i++)
        {
            var u = upgrades[i];
            u.price = SpotPrice(running);
            _spotPlane[i] = SpotPlane(u.definition);
            var pb = RenovationUi.Paintbrush(_canvas!.gameObject, u);
            pb.Init(this, u);
            pbList.Add(pb);
            running += priceIncrease;
        }
        BuildSparkles();
    }

    /// <summary>Drawn over the location and under the board's bars and windows (and the story's).</summary>
    public const int SortingOrder = -1;

    /// <summary>A spot's price from the running price: truncated to a multiple of 10, at least 10.</summary>
    public static int SpotPrice(float running) => Math.Max(10, (int)running / 10 * 10);

    protected override void OnDestroy()
    {
        if (_canvas != null)
        {
            GameObject.Destroy(_canvas.gameObject);
        }
    }

    /// <summary>Opens the frame of <paramref name="pb"/> (none: only forgets the open one) and frames the spot.</summary>
    public void ShowFrame(Paintbrush? pb)
    {
        active = pb;
        if (pb == null)
        {
            return;
        }
        pb.ShowFrame(true);
        var i = pbList.IndexOf(pb);
        if (i >= 0 && scene.cameraBehaviour is { } cam)
        {
            cam.target = cam.ClampToPlace(cam.PlaneToTarget(_spotPlane[i]), cam.orthographicSize);
        }
        Backend.SetInt(_mapKey, 0);
    }

    /// <summary>A sideways drag of <paramref name="dx"/> pixels moves the view, unless a frame is open.</summary>
    public void Drag(float dx)
    {
        if (active != null || scene.cameraBehaviour is not { } cam || Screen.height <= 0)
        {
            return;
        }
        var t = cam.target;
        t.X -= dx * 2 * cam.orthographicSize / Screen.height;
        cam.target = cam.ClampToPlace(t, cam.orthographicSize);
    }

    /// <summary>Every spot <paramref name="u"/> requires has a variant, and so on down their own requirements.</summary>
    public bool CheckRequiredUpgraded(LocationUpgrade u)
    {
        foreach (var r in u.required)
        {
            if (r.currentId == -1)
            {
                return false;
            }
            foreach (var rr in r.required)
            {
                if (!CheckRequiredUpgraded(rr))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>When the coins changed: P "MapNotification" = 1 if a spot without a variant is offered and affordable.</summary>
    public void UpdateMapNotification()
    {
        var coins = Backend.GetInt(coinsKey, 0);
        if (coins == prevCoins)
        {
            return;
        }
        prevCoins = coins;
        foreach (var pb in pbList)
        {
            var u = pb.upgrade;
            if (u.currentId == -1 && CheckRequiredUpgraded(u) && pb.prices[0] <= coins)
            {
                Backend.SetInt(_mapKey, 1);
                return;
            }
        }
    }

    /// <summary>
    /// The frame step: the map badge, which paintbrushes are offered (only in renovation mode, with no frame open
    /// and the board not played), and frames closed when renovation ends or, on the main board, while its
    /// renovation tutorial has not yet ended.
    /// </summary>
    public void UpdateLocation(IRenovationBoard? b)
    {
        if (!_started)
        {
            return;
        }
        UpdateMapNotification();
        var playing = b?.isPlaying ?? false;
        var renovating = b?.inRenovation ?? false;
        var open = IsShowingFrame();
        // the main board's renovation tutorial ends at the first variant bought, with the coins window
        var tutorial = renovating && b is { isEventBoard: false } && Backend.GetInt(RenovationKeys.TutorialRenovationPlay, 0) == 0;
        foreach (var pb in pbList)
        {
            pb.showPaintbrush = !playing && !open && renovating;
            if (pb.showFrame && (!renovating || tutorial))
            {
                pb.ShowFrame(false);
                active = null;
            }
        }
        if (playing && open)
        {
            HideFrames();
        }
    }

    public void HideFrames()
    {
        active = null;
        foreach (var pb in pbList)
        {
            pb.ShowFrame(false);
            pb.scaleFrame = 0;
            pb.frame?.SetActive(false);
        }
    }

    public bool IsShowingFrame()
    {
        foreach (var pb in pbList)
        {
            if (pb.showFrame)
            {
                return true;
            }
        }
        return false;
    }

    public int UpgradesCount() => upgrades.Count;

    protected override void Update()
    {
        UpdateLocation(board);
        var dt = Time.deltaTime;
        foreach (var p in painters)
        {
            p.Step(dt);
        }
        StepSparkles(dt);
    }

    protected override void LateUpdate()
    {
        // the paintbrushes follow their spots as the camera moves
        if (_canvas == null || scene.cam is not { } cam || _canvas.scaleFactor <= 0)
        {
            return;
        }
        var area = _canvas.screenArea;
        var s = _canvas.scaleFactor;
        for (var i = 0; i < pbList.Count; i++)
        {
            var screen = cam.WorldToScreenPoint(_spotPlane[i]);
            var at = new Vector2((screen.X - area.x) / s, (screen.Y - area.y) / s);
            if (pbList[i].frame is { } frame && frame.activeSelf && frame.rectTransform is { } fr)
            {
                // an open frame stays whole on the screen, whatever part of the place its spot is in
                at = KeepOnScreen(at, fr, area.width / s, area.height / s);
            }
            if (pbList[i].gameObject.rectTransform is { } rt && rt.anchoredPosition != at)
            {
                rt.anchoredPosition = at;
            }
        }
    }

    /// <summary>Clear of the canvas's edges left and right, and of the bars above and below, in canvas units.</summary>
    private const float FrameMarginX = 16, FrameMarginY = 190;

    /// <summary>
    /// Where a paintbrush goes so that its open frame (a child at its own offset) lies inside a canvas of
    /// <paramref name="width"/> by <paramref name="height"/>: <paramref name="at"/> itself when it already does.
    /// </summary>
    internal static Vector2 KeepOnScreen(Vector2 at, RectTransform frame, float width, float height)
    {
        float halfW = frame.sizeDelta.X / 2, halfH = frame.sizeDelta.Y / 2;
        var off = frame.anchoredPosition;
        static float Clamp(float v, float min, float max) => min > max ? (min + max) / 2 : Math.Clamp(v, min, max);
        return new Vector2(
            Clamp(at.X, FrameMarginX + halfW - off.X, width - FrameMarginX - halfW - off.X),
            Clamp(at.Y, FrameMarginY + halfH - off.Y, height - FrameMarginY - halfH - off.Y));
    }

    /// <summary>The world-plane point a spot's paintbrush floats over.</summary>
    public Vector2 SpotPlane(SpotDefinition spot)
    {
        var world = scene.world;
        var def = scene.definition;
        if (spot.At is { } at)
        {
            return world.IsoToScreen(at);
        }
        if (spot.Kind == SpotTargets.Tiles)
        {
            var sum = Vector2.Zero;
            var n = 0;
            for (var y = 0; y < def.SizeY; y++)
            {
                for (var x = 0; x < def.SizeX; x++)
                {
                    if (def.FloorSymbols[x + y * def.SizeX] == spot.Targets[0][0])
                    {
                        sum += new Vector2(x + 0.5f, y + 0.5f);
                        n++;
                    }
                }
            }
            var mid = n > 0 ? sum / n : Vector2.Zero;
            return world.IsoToScreen(mid.X, mid.Y);
        }
        var name = spot.Targets[0];
        foreach (var p in def.Props)
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return world.IsoToScreen(p.Position + new Vector3(p.Size.X / 2, p.Size.Y / 2, p.Size.Z));
            }
        }
        foreach (var w in def.Walls)
        {
            if (string.Equals(w.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                var half = w.Length / 2;
                var c = w.Axis == WallAxis.X ? new Vector3(w.X + half, w.Y, w.Height * 0.6f) : new Vector3(w.X, w.Y + half, w.Height * 0.6f);
                return world.IsoToScreen(c);
            }
        }
        return Vector2.Zero;
    }

    /// <summary>A variant was applied: the sparkle over its spot, and a few people nearby turn to look.</summary>
    public void Applied(Paintbrush pb)
    {
        var i = pbList.IndexOf(pb);
        if (i < 0)
        {
            return;
        }
        var spot = pb.upgrade.definition;
        var iso = SpotIso(spot);
        // round the spot itself, below its paintbrush
        _sparkleAt = scene.world.IsoToScreen(iso.X, iso.Y, iso.Z * 0.5f);
        _sparkleTime = SparkleSeconds;
        // the nearest few who are not walking look round at it
        Span<float> best = stackalloc float[Onlookers];
        Span<int> who = stackalloc int[Onlookers];
        best.Fill(float.MaxValue);
        who.Fill(-1);
        for (var a = 0; a < scene.actors.Count; a++)
        {
            var actor = scene.actors[a];
            if (!actor.gameObject.activeInHierarchy || actor.isWalking || actor.isoObject == null)
            {
                continue;
            }
            var d = Vector2.DistanceSquared(new Vector2(actor.isoObject.position.X, actor.isoObject.position.Y), new Vector2(iso.X, iso.Y));
            for (var k = 0; k < Onlookers; k++)
            {
                if (d < best[k])
                {
                    for (var m = Onlookers - 1; m > k; m--)
                    {
                        best[m] = best[m - 1];
                        who[m] = who[m - 1];
                    }
                    best[k] = d;
                    who[k] = a;
                    break;
                }
            }
        }
        foreach (var a in who)
        {
            if (a >= 0 && scene.actors[a].isoObject is { } o)
            {
                scene.actors[a].targetAngle = InteractiveObjectComponent.DirectionAngle(iso - o.position);
            }
        }
    }

    /// <summary>Where a spot is, in tiles.</summary>
    private Vector3 SpotIso(SpotDefinition spot)
    {
        if (spot.At is { } at)
        {
            return at;
        }
        var def = scene.definition;
        foreach (var p in def.Props)
        {
            if (string.Equals(p.Name, spot.Targets[0], StringComparison.OrdinalIgnoreCase))
            {
                return p.Position + p.Size / 2;
            }
        }
        return new Vector3(def.SizeX / 2f, def.SizeY / 2f, 0);
    }

    private void BuildSparkles()
    {
        var sprite = LocationSprites.Get("ui/star");
        for (var i = 0; i < Sparkles; i++)
        {
            var o = new GameObject("sparkle", gameObject);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayer = 1001;
            o.transform.localScale = new Vector3(0.35f, 0.35f, 1);
            var angle = i * MathF.Tau / Sparkles;
            _sparkleDrift[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.6f + 0.4f) * (0.8f + 0.3f * (i % 2));
            _sparkles[i] = r;
            o.SetActive(false);
        }
    }

    private void StepSparkles(float dt)
    {
        if (_sparkleTime <= 0)
        {
            return;
        }
        _sparkleTime = MathF.Max(0, _sparkleTime - dt);
        var t = 1 - _sparkleTime / SparkleSeconds;
        for (var i = 0; i < Sparkles; i++)
        {
            var r = _sparkles[i];
            if (r == null)
            {
                continue;
            }
            var on = _sparkleTime > 0;
            if (r.gameObject.activeSelf != on)
            {
                r.gameObject.SetActive(on);
            }
            r.transform.localPosition = new Vector3(_sparkleAt + _sparkleDrift[i] * (0.3f + t), 0);
            r.color = new Color(1, 0.95f, 0.7f, 1 - t);
        }
    }

    /// <summary>The price text of a number, for the interface.</summary>
    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
