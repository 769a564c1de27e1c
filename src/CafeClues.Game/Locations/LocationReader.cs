/*
 * Turns the text of a location file into a LocationDefinition in two passes. Read joins continued
 * lines, cuts comments and hands each statement to Statement, or to ReadMap for the floor and walk
 * rows; the results gather in the fields. Detail lines such as "anim" or "variant" amend the
 * newest entry of the list that _lastKind points to, so their place in the file matters. Build
 * then runs the checks that need the whole file, since a statement may name things defined further
 * down. The fields hold one file's state and are not reset, so a reader serves for one Read call.
 */
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.Locations;

/// <summary>
/// Reads one location file statement by statement, then checks it as a whole (maps against the size, names
/// against each other, points and actors against the walkable floor) and builds the definition. Every fault
/// names the file and the line of the statement or map row it concerns.
/// </summary>
internal sealed class LocationReader
{
    /// <summary>Floor map character for "no floor here".</summary>
    public const char NoFloor = '-';
    public const char Walkable = '.';
    public const char Blocked = '#';

    /// <summary>
    /// Face lowers the word before it looks it up here, so these keys must stay in lower case.
    /// </summary>
    private static readonly string[] FaceKeys = ["lf", "f", "rf", "r", "rb", "b", "lb", "l"];

    /// <summary>
    /// Each pair is the least and most number of values after the keyword; (0, 0) makes it a flag.
    /// The minimum is also what lets the code index the values without a check, so "at" and "size"
    /// must keep at least 2 for Vector, and "swing" at least 1 for Number.
    /// </summary>
    private static readonly Dictionary<string, (int, int)> PlacedOptions = new(StringComparer.Ordinal)
    {
        ["at"] = (2, 3),
        ["size"] = (2, 3),
        ["solid"] = (0, 0),
        ["flip"] = (0, 0),
        ["offset"] = (2, 2),
        ["float"] = (3, 3),
        ["swing"] = (1, 1),
        ["pulse"] = (2, 2),
        ["negative"] = (0, 0),
    };

    /// <summary>
    /// Static fields are set in the order they are written, so this table and the next must stay
    /// below PlacedOptions, which With copies; above it they would be handed null.
    /// </summary>
    private static readonly Dictionary<string, (int, int)> ViewOptions = With(PlacedOptions, ("animate", 0, 0), ("hidden", 0, 0));
    private static readonly Dictionary<string, (int, int)> StateOptions = With(PlacedOptions, ("current", 1, 1));

    /// <summary>
    /// "at" takes just two numbers, as a wall has no height above the floor to give; "along",
    /// "length" and "height" are required by ReadWall, while "hole" may be left out.
    /// </summary>
    private static readonly Dictionary<string, (int, int)> WallOptions = new(StringComparer.Ordinal)
    {
        ["along"] = (1, 1),
        ["at"] = (2, 2),
        ["length"] = (1, 1),
        ["height"] = (1, 1),
        ["hole"] = (4, 4),
    };

    private static readonly Dictionary<string, (int, int)> PointOptions = new(StringComparer.Ordinal)
    {
        ["at"] = (2, 3),
        ["face"] = (1, 1),
    };

    private static readonly Dictionary<string, (int, int)> ActorOptions = new(StringComparer.Ordinal)
    {
        ["at"] = (2, 2),
        ["face"] = (1, 1),
        ["speed"] = (1, 1),
        ["size"] = (3, 3),
        ["offset"] = (2, 2),
        ["hidden"] = (0, 0),
    };

    private static readonly Dictionary<string, (int, int)> CameraOptions = new(StringComparer.Ordinal)
    {
        ["area"] = (4, 4),
        ["zoom"] = (2, 2),
        ["start"] = (2, 3),
    };

    private static readonly Dictionary<string, (int, int)> PassersOptions = new(StringComparer.Ordinal)
    {
        ["every"] = (2, 2),
    };

    /// <summary>
    /// "frames" has no upper limit and takes words up to the next keyword of this table, so a frame
    /// picture cannot be called plain "to", "time" or "flip".
    /// </summary>
    private static readonly Dictionary<string, (int, int)> WalkerOptions = new(StringComparer.Ordinal)
    {
        ["from"] = (2, 3),
        ["to"] = (2, 3),
        ["time"] = (1, 1),
        ["fps"] = (1, 1),
        ["frames"] = (1, int.MaxValue),
        ["flip"] = (0, 0),
    };

    /// <summary>
    /// "requires" takes a single word: several spots are joined by "," and split by List.
    /// </summary>
    private static readonly Dictionary<string, (int, int)> SpotOptions = new(StringComparer.Ordinal)
    {
        ["requires"] = (1, 1),
        ["at"] = (2, 3),
    };

    /// <summary>How many variants a spot offers.</summary>
    public const int MinVariants = 3;
    /// <summary>
    /// Checked as each variant line is read, whereas the minimum can be checked only in CheckSpots,
    /// when the whole file is known.
    /// </summary>
    public const int MaxVariants = 4;

    private readonly string _file;
    /// <summary>
    /// One table of names for walls, props, points, actors and passers together, filled by Claim.
    /// Spots are not entered; ReadSpot compares them with each other, so a spot may carry the name
    /// of a thing.
    /// </summary>
    private readonly Dictionary<string, (string Kind, int Line)> _names = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Keyed by the character itself, so letter case counts on "tile" lines and in the floor map.
    /// </summary>
    private readonly Dictionary<char, FloorTileDefinition> _tiles = new();
    private readonly List<WallDefinition> _walls = [];
    private readonly List<PropDefinition> _props = [];
    private readonly List<PointDefinition> _points = [];
    private readonly List<ActorDefinition> _actors = [];
    private readonly List<PassersDefinition> _passers = [];
    private readonly List<SpotDefinition> _spots = [];
    /// <summary>
    /// The line is kept with each row because a row's characters are checked only in BuildFloor,
    /// which must still be able to name the line at fault.
    /// </summary>
    private readonly List<(string Row, int Line)> _floorRows = [];
    /// <summary>
    /// Holds either one row per tile or one per navigation node. BuildGrid tells which from the
    /// number of rows, so ReadMap must leave it at exactly _sizeY or _sizeY * _divider.
    /// </summary>
    private readonly List<(string Row, int Line)> _walkRows = [];

    private string? _name;
    private int _sizeX;
    private int _sizeY;
    /// <summary>
    /// Doubles as the mark that "size" was given: lines count from 1, so 0 means not yet. _edgeLine
    /// works the same way.
    /// </summary>
    private int _sizeLine;
    private int _divider = LocationDefinition.MinDivider;
    private bool _dividerSet;
    private Color _backdropTop = Color.FromHex("#3b2f2a");
    private Color _backdropBottom = Color.FromHex("#3b2f2a");
    private bool _backdropSet;
    private CameraDefinition? _camera;
    private string _edgeX = "";
    private string _edgeY = "";
    private int _edgeLine;

    // the statement that detail lines ("anim", "look", "route", "walker") add to
    private string _lastKind = "";

    public LocationReader(string fileName) => _file = fileName;

    /// <summary>
    /// Walks the lines with one index that continued lines and maps also move forward, and throws
    /// at the first fault, so a definition is returned only for a file that passed the checks.
    /// </summary>
    public LocationDefinition Read(string text)
    {
        var lines = text.Split('\n');
        var i = 0;
        while (i < lines.Length)
        {
            // Taken before continuation lines are joined, so a fault anywhere in a joined
            // statement is reported at the line it starts on.
            var lineNo = i + 1;
            var content = StripComment(lines[i]);
            i++;
            // The comment is cut first, so a backslash followed by a comment still continues the
            // line. It is a loop because the joined line may end in a backslash too; the space put
            // in its place keeps the words on both sides apart.
            while (content.EndsWith('\\'))
            {
                if (i >= lines.Length)
                {
                    throw Fail(lineNo, "a line ending in '\\' continues past the end of the file");
                }
                content = content[..^1] + " " + StripComment(lines[i]);
                i++;
            }
            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var s = new LocationStatement(words, lineNo);
            // Blank and comment lines were skipped above, so they may stand before "location"; any
            // other statement may not.
            if (_name is null && s.Keyword != "location")
            {
                throw Fail(lineNo, $"expected 'location NAME' as the first statement, found {s.Keyword}");
            }
            // Map rows are passed on as raw lines, because "#" means blocked in the walk map and
            // StripComment would cut it off as a comment. ReadMap returns the index of the first
            // line it did not use.
            if (s.Keyword is "floor" or "walk")
            {
                i = ReadMap(s, lines, i);
                continue;
            }
            Statement(s);
        }
        return Build();
    }

    /// <summary>
    /// Keywords are matched by exact letter case. The cases that open an entry also set _lastKind,
    /// which decides where the detail lines after it go.
    /// </summary>
    private void Statement(LocationStatement s)
    {
        switch (s.Keyword)
        {
            case "location":
                Expect(s, 2, "'location' followed by one name");
                if (_name is not null)
                {
                    throw Fail(s.Line, "expected one 'location' statement in the file");
                }
                CheckName(s.Words[1], s.Line);
                _name = s.Words[1];
                break;
            case "size":
                Expect(s, 3, "'size X Y', the floor's tiles along x and y");
                Once(_sizeLine > 0, s);
                _sizeX = Count(s.Words[1], "size", s.Line, 1, LocationDefinition.MaxSize);
                _sizeY = Count(s.Words[2], "size", s.Line, 1, LocationDefinition.MaxSize);
                _sizeLine = s.Line;
                break;
            case "divider":
                Expect(s, 2, "'divider N', the navigation nodes per tile edge");
                Once(_dividerSet, s);
                // ReadMap uses the divider to tell the width and number of the walk rows, so
                // changing it afterwards would make rows that were already accepted the wrong
                // size.
                if (_walkRows.Count > 0)
                {
                    throw Fail(s.Line, "expected 'divider' before the walk map, whose rows it counts");
                }
                _divider = Count(s.Words[1], "divider", s.Line, LocationDefinition.MinDivider, LocationDefinition.MaxDivider);
                _dividerSet = true;
                break;
            case "backdrop":
                if (s.Words.Length is < 2 or > 3)
                {
                    throw Fail(s.Line, "expected 'backdrop #rrggbb' or 'backdrop #rrggbb #rrggbb' (top, bottom)");
                }
                Once(_backdropSet, s);
                _backdropTop = Colour(s.Words[1], s.Line);
                // With one colour the top colour is used for both ends, which gives a plain
                // backdrop.
                _backdropBottom = s.Words.Length > 2 ? Colour(s.Words[2], s.Line) : _backdropTop;
                _backdropSet = true;
                break;
            case "camera":
                Once(_camera is not null, s);
                _camera = ReadCamera(s);
                break;
            case "tile":
                ReadTile(s);
                break;
            case "edge":
                Expect(s, 3, "'edge PICTURE PICTURE', the floor's cut edge under tile sides along x and along y");
                Once(_edgeLine > 0, s);
                CheckPicture(s.Words[1], s.Line);
                CheckPicture(s.Words[2], s.Line);
                (_edgeX, _edgeY, _edgeLine) = (s.Words[1], s.Words[2], s.Line);
                break;
            case "wall":
                _walls.Add(ReadWall(s));
                _lastKind = s.Keyword;
                break;
            case "object":
            case "view":
            case "isoview":
            case "state":
                _props.Add(ReadProp(s));
                _lastKind = s.Keyword;
                break;
            case "point":
                _points.Add(ReadPoint(s));
                _lastKind = s.Keyword;
                break;
            case "actor":
                _actors.Add(ReadActor(s));
                _lastKind = s.Keyword;
                break;
            case "passers":
                _passers.Add(ReadPassers(s));
                _lastKind = s.Keyword;
                break;
            case "anim":
                ReadAnim(s);
                break;
            case "look":
                ReadLook(s);
                break;
            case "stroll":
                ReadStroll(s);
                break;
            case "walker":
                ReadWalker(s);
                break;
            case "spot":
                _spots.Add(ReadSpot(s));
                _lastKind = s.Keyword;
                break;
            // _lastKind stays "spot" after this line, so variants may follow; once a variant has
            // set it to "variant", ReadSpotLook refuses a "bare" line.
            case "bare":
                ReadSpotLook(s);
                break;
            case "variant":
                ReadSpotLook(s);
                _lastKind = s.Keyword;
                break;
            default:
                throw Fail(s.Line,
                    "expected a statement (location, size, divider, backdrop, camera, edge, tile, floor, walk, wall, object, view, "
                    + $"isoview, state, point, actor, passers, anim, look, stroll, walker, spot, bare, variant), found {s.Keyword}");
        }
    }

    /// <summary>
    /// Collects the rows below "floor" or "walk" until it has as many as the size asks for, and
    /// returns the index of the line after the last row. Whatever follows is read as a statement
    /// again, so a surplus row fails there.
    /// </summary>
    private int ReadMap(LocationStatement s, string[] lines, int next)
    {
        Expect(s, 1, $"'{s.Keyword}' alone on its line, its rows below");
        if (_sizeLine == 0)
        {
            throw Fail(s.Line, $"expected 'size X Y' before the {s.Keyword} map");
        }
        var rows = s.Keyword == "floor" ? _floorRows : _walkRows;
        if (rows.Count > 0)
        {
            throw Fail(s.Line, $"expected one {s.Keyword} map in the file");
        }
        // One row per tile to begin with; the first walk row may raise this to one row per node.
        var wanted = _sizeY;
        while (rows.Count < wanted && next < lines.Length)
        {
            var lineNo = next + 1;
            var row = lines[next].Trim();
            next++;
            // Blank lines inside a map are passed over and do not count as rows. Comments are not
            // cut here, so a row cannot carry one.
            if (row.Length == 0)
            {
                continue;
            }
            if (s.Keyword == "walk")
            {
                // The first walk row settles the resolution for the whole map. With size 10 by 8
                // and divider 2, a first row of 20 characters asks for 16 rows of 20, and one of
                // 10 asks for 8 rows of 10. With divider 1 the two forms are the same.
                if (rows.Count == 0 && _divider > 1 && row.Length == _sizeX * _divider)
                {
                    wanted = _sizeY * _divider;
                }
                // Derived from the number of rows wanted, so later rows must keep the resolution
                // the first one chose.
                var width = wanted == _sizeY ? _sizeX : _sizeX * _divider;
                if (row.Length != width)
                {
                    var expected = _divider > 1 && rows.Count == 0
                        ? $"{_sizeX} characters (one a tile) or {_sizeX * _divider} (one a node)"
                        : $"{width} characters";
                    throw Fail(lineNo, $"expected a walk row of {expected}, found {row.Length}");
                }
                foreach (var ch in row)
                {
                    if (ch != Walkable && ch != Blocked)
                    {
                        throw Fail(lineNo, $"expected '{Walkable}' (walkable) or '{Blocked}' (blocked) in the walk map, found '{ch}'");
                    }
                }
            }
            else if (row.Length != _sizeX)
            {
                // Only the length is checked here. Whether a character has a picture is left to
                // BuildFloor, since its "tile" line may come after the map.
                throw Fail(lineNo, $"expected a floor row of {_sizeX} characters, one a tile, found {row.Length}");
            }
            rows.Add((row, lineNo));
        }
        // The loop also stops at the end of the file, which leaves too few rows.
        if (rows.Count < wanted)
        {
            throw Fail(s.Line, $"expected {wanted} rows in the {s.Keyword} map, found {rows.Count}");
        }
        // Clears the target of detail lines, so that an "anim" or "look" below a map is refused
        // instead of joining the entry above it.
        _lastKind = "";
        return next;
    }

    /// <summary>
    /// Records only what the statement gives. "size" may still follow further down, so BuildCamera
    /// fills in the area and start and checks them against the floor.
    /// </summary>
    private CameraDefinition ReadCamera(LocationStatement s)
    {
        var o = LocationOptions.Read(s, 1, CameraOptions, _file);
        var camera = new CameraDefinition { Line = s.Line };
        if (o.Has("area"))
        {
            var a = Numbers(o.Words("area"), "area", s.Line);
            // The corners must differ on both axes: "area 2 2 8 6" passes, "area 2 2 2 6" has no
            // width and fails.
            if (a[2] <= a[0] || a[3] <= a[1])
            {
                throw Fail(s.Line, "expected 'area X1 Y1 X2 Y2' with X2 above X1 and Y2 above Y1");
            }
            camera = camera with { AreaMin = new Vector2(a[0], a[1]), AreaMax = new Vector2(a[2], a[3]) };
        }
        if (o.Has("zoom"))
        {
            var z = Numbers(o.Words("zoom"), "zoom", s.Line);
            if (z[0] <= 0 || z[1] < z[0])
            {
                throw Fail(s.Line, "expected 'zoom MIN MAX' with 0 < MIN <= MAX");
            }
            // The start zoom becomes the largest zoom unless "start" gives its own, so "zoom" has
            // to be handled before "start" here, whatever their order in the file.
            camera = camera with { ZoomMin = z[0], ZoomMax = z[1], StartZoom = z[1] };
        }
        if (o.Has("start"))
        {
            var v = Numbers(o.Words("start"), "start", s.Line);
            // The third number is the start zoom: after "zoom 0.5 2", "start 4 4" begins at zoom 2
            // and "start 4 4 1" at zoom 1. BuildCamera checks it against the range.
            camera = camera with { Start = new Vector2(v[0], v[1]), StartZoom = v.Length > 2 ? v[2] : camera.StartZoom };
        }
        return camera;
    }

    /// <summary>
    /// Defines a floor character by its picture or pictures; when there are several, BuildFloor
    /// picks one for each tile through Scatter.
    /// </summary>
    private void ReadTile(LocationStatement s)
    {
        // "#" cannot be a floor character: standing alone on this line it begins a comment, so the
        // words after it are gone and this check fails.
        if (s.Words.Length < 3 || s.Words[1].Length != 1)
        {
            throw Fail(s.Line, "expected 'tile C PICTURE...', one character of the floor map and its picture(s)");
        }
        var symbol = s.Words[1][0];
        if (symbol == NoFloor || char.IsWhiteSpace(symbol))
        {
            throw Fail(s.Line, $"'{NoFloor}' marks a tile without floor and cannot have a picture");
        }
        if (_tiles.TryGetValue(symbol, out var before))
        {
            throw Fail(s.Line, $"expected a new floor character, but '{symbol}' is defined at line {before.Line}");
        }
        // Leaves out the keyword and the character, so the pictures start at the third word. The
        // length check above makes sure there is at least one.
        var pictures = s.Words[1..].Skip(1).ToArray();
        foreach (var p in pictures)
        {
            CheckPicture(p, s.Line);
        }
        _tiles[symbol] = new FloorTileDefinition(symbol, pictures, s.Line);
    }

    /// <summary>
    /// Reads a wall and checks what can be told from its own line. Whether it fits on the floor is
    /// left to CheckWall, as the size may not be known yet.
    /// </summary>
    private WallDefinition ReadWall(LocationStatement s)
    {
        var (name, picture) = NameAndPicture(s, "wall NAME PICTURE along x|y at X Y length L height H [hole ALONG WIDTH UP HEIGHT]");
        Claim(name, s);
        var o = LocationOptions.Read(s, 3, WallOptions, _file);
        var along = o.Require("along", "wall")[0];
        if (along is not ("x" or "y"))
        {
            throw Fail(s.Line, $"expected 'along x' or 'along y', found 'along {along}'");
        }
        // The zero fallback does not reach the definition, because the Require below throws when
        // "at" is missing.
        var at = o.Vector("at", Vector3.Zero);
        o.Require("at", "wall");
        var length = Positive(o.Require("length", "wall")[0], "length", s.Line);
        var height = Positive(o.Require("height", "wall")[0], "height", s.Line);
        // Stays at the default value for a wall without a hole; a hole that is given must have a
        // positive width and height.
        var hole = default(Rect);
        if (o.Has("hole"))
        {
            var h = Numbers(o.Words("hole"), "hole", s.Line);
            // The words come as ALONG WIDTH UP HEIGHT, but the two offsets go first here and the
            // two extents after them. In a wall of length 4 and height 3, "hole 1 2 0 2.5" gives
            // (1, 0, 2, 2.5); it passes because 1 + 2 <= 4 and 0 + 2.5 <= 3. A hole may touch the
            // wall's edges.
            hole = new Rect(h[0], h[2], h[1], h[3]);
            if (h[0] < 0 || h[2] < 0 || h[1] <= 0 || h[3] <= 0 || h[0] + h[1] > length || h[2] + h[3] > height)
            {
                throw Fail(s.Line, "expected a hole inside the wall: 'hole ALONG WIDTH UP HEIGHT' with a positive width and height");
            }
        }
        return new WallDefinition
        {
            Name = name,
            Picture = picture,
            Axis = along == "x" ? WallAxis.X : WallAxis.Y,
            X = at.X,
            Y = at.Y,
            Length = length,
            Height = height,
            Hole = hole,
            Line = s.Line,
        };
    }

    /// <summary>
    /// Reads the four kinds of prop, which differ in their option table and in that a "state" has
    /// no picture on its own line. The place on the floor and the looks of a state are checked
    /// later in CheckProp.
    /// </summary>
    private PropDefinition ReadProp(LocationStatement s)
    {
        var kind = s.Keyword switch
        {
            "view" => PropKind.View,
            "isoview" => PropKind.IsoView,
            "state" => PropKind.State,
            _ => PropKind.Object,
        };
        string name;
        var picture = "";
        int optionsFrom;
        if (kind == PropKind.State)
        {
            // A state gets its picture from its first "look" line, so its options start one word
            // earlier than those of the other kinds and Picture is empty until then.
            if (s.Words.Length < 2)
            {
                throw Fail(s.Line, "expected 'state NAME at X Y size X Y Z', its looks on 'look STATE PICTURE' lines below");
            }
            name = s.Words[1];
            CheckName(name, s.Line);
            optionsFrom = 2;
        }
        else
        {
            (name, picture) = NameAndPicture(s, $"{s.Keyword} NAME PICTURE at X Y [Z] size X Y [Z]");
            optionsFrom = 3;
        }
        Claim(name, s);
        var table = kind switch
        {
            PropKind.View => ViewOptions,
            PropKind.State => StateOptions,
            _ => PlacedOptions,
        };
        var o = LocationOptions.Read(s, optionsFrom, table, _file);
        o.Require("at", s.Keyword);
        // A missing height becomes 1, not 0: "size 2 1" reads as 2 by 1 by 1, while "at 3 4" puts
        // the prop at height 0.
        var size = o.Vector("size", Vector3.Zero, 1);
        o.Require("size", s.Keyword);
        // A height of 0 is allowed for something flat, but x and y must be positive so that the
        // footprint covers some floor.
        if (size.X <= 0 || size.Y <= 0 || size.Z < 0)
        {
            throw Fail(s.Line, "expected a size with positive x and y and a height of at least 0");
        }
        if (o.Has("negative") && !o.Has("pulse"))
        {
            throw Fail(s.Line, "'negative' belongs to 'pulse'");
        }
        var offset = o.Vector("offset", Vector3.Zero);
        FloatMotion? floating = null;
        if (o.Has("float"))
        {
            var f = Numbers(o.Words("float"), "float", s.Line);
            // Fractions are refused even though the values are stored as floats: "float 0 4 2"
            // passes and "float 0 4.5 2" fails.
            if (f.Any(v => v != MathF.Round(v)))
            {
                throw Fail(s.Line, "expected whole numbers after 'float' (OFFSET DELTA SPEED)");
            }
            floating = new FloatMotion(f[0], f[1], f[2]);
        }
        PulseMotion? pulse = null;
        if (o.Has("pulse"))
        {
            var p = Numbers(o.Words("pulse"), "pulse", s.Line);
            pulse = new PulseMotion(p[0], p[1], o.Has("negative"));
        }
        // Float, Swing and Pulse are null when not given, so "swing 0" differs from no swing.
        // Solid is only recorded here; Build takes the nodes out of the grid once the walk map is
        // known. A keyword missing from a kind's table was already refused, so Animate and Hidden
        // can be true only for a view and CurrentState set only for a state.
        return new PropDefinition
        {
            Name = name,
            Kind = kind,
            Picture = picture,
            Position = o.Vector("at", Vector3.Zero),
            Size = size,
            Solid = o.Has("solid"),
            Flip = o.Has("flip"),
            Offset = new Vector2(offset.X, offset.Y),
            Float = floating,
            Swing = o.Has("swing") ? o.Number("swing", 0) : null,
            Pulse = pulse,
            Animate = o.Has("animate"),
            Hidden = o.Has("hidden"),
            CurrentState = o.Has("current") ? o.Words("current")[0] : "",
            Line = s.Line,
        };
    }

    /// <summary>
    /// Reads a named place on the floor. Build checks later that it lies on a walkable node, as the
    /// walk map may come further down.
    /// </summary>
    private PointDefinition ReadPoint(LocationStatement s)
    {
        if (s.Words.Length < 2)
        {
            throw Fail(s.Line, "expected 'point NAME at X Y [face DIRECTION]'");
        }
        var name = s.Words[1];
        CheckName(name, s.Line);
        Claim(name, s);
        var o = LocationOptions.Read(s, 2, PointOptions, _file);
        o.Require("at", "point");
        return new PointDefinition
        {
            Name = name,
            Position = o.Vector("at", Vector3.Zero),
            Face = Face(o, s.Line),
            Line = s.Line,
        };
    }

    private ActorDefinition ReadActor(LocationStatement s)
    {
        var (name, picture) = NameAndPicture(s, "actor NAME PICTURE at X Y [face DIRECTION] [speed S]");
        Claim(name, s);
        var o = LocationOptions.Read(s, 3, ActorOptions, _file);
        o.Require("at", "actor");
        // The default stands in when "speed" is missing; a written speed of 0 or less is refused.
        var speed = o.Number("speed", ActorDefinition.DefaultSpeed);
        if (speed <= 0)
        {
            throw Fail(s.Line, "expected a positive speed");
        }
        var size = o.Vector("size", ActorDefinition.DefaultSize);
        // Unlike a prop, an actor must have a height above 0 too. The option table asks for all
        // three numbers, so no default height comes into play.
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            throw Fail(s.Line, "expected a positive actor size");
        }
        var offset = o.Vector("offset", Vector3.Zero);
        return new ActorDefinition
        {
            Name = name,
            Picture = picture,
            Position = o.Vector("at", Vector3.Zero),
            Size = size,
            Face = Face(o, s.Line),
            Speed = speed,
            Offset = new Vector2(offset.X, offset.Y),
            Hidden = o.Has("hidden"),
            Line = s.Line,
        };
    }

    /// <summary>
    /// Opens a group of passers without walkers; the "walker" lines below fill it, and Build
    /// refuses a group that is still empty at the end of the file.
    /// </summary>
    private PassersDefinition ReadPassers(LocationStatement s)
    {
        if (s.Words.Length < 2)
        {
            throw Fail(s.Line, "expected 'passers NAME every MIN MAX', its walkers on 'walker' lines below");
        }
        var name = s.Words[1];
        CheckName(name, s.Line);
        Claim(name, s);
        var o = LocationOptions.Read(s, 2, PassersOptions, _file);
        var every = Numbers(o.Require("every", "passers"), "every", s.Line);
        // MIN and MAX may be equal, which gives a fixed delay, but 0 is refused.
        if (every[0] <= 0 || every[1] < every[0])
        {
            throw Fail(s.Line, "expected 'every MIN MAX' seconds with 0 < MIN <= MAX");
        }
        return new PassersDefinition { Name = name, DelayMin = every[0], DelayMax = every[1], Line = s.Line };
    }

    /// <summary>
    /// Adds an animation to the isoview or actor above. The line is checked in full before the
    /// target is looked up, so a malformed line is reported as such even where no "anim" may stand.
    /// </summary>
    private void ReadAnim(LocationStatement s)
    {
        // Five words are the keyword, the state, the rate, the mode and at least one picture.
        if (s.Words.Length < 5)
        {
            throw Fail(s.Line, "expected 'anim STATE FPS loop|once PICTURE...'");
        }
        var state = s.Words[1];
        CheckName(state, s.Line);
        // Any positive number will do here, fractions included, whereas the "fps" of a walker must
        // be whole and from 1 to 60.
        var fps = Positive(s.Words[2], "fps", s.Line);
        if (s.Words[3] is not ("loop" or "once"))
        {
            throw Fail(s.Line, $"expected 'loop' or 'once' after the frame rate, found {s.Words[3]}");
        }
        var frames = s.Words[4..];
        foreach (var f in frames)
        {
            CheckPicture(f, s.Line);
        }
        var anim = new AnimDefinition(state, fps, s.Words[3] == "loop", frames, s.Line);
        // _lastKind is set right after an entry is added, so the list it stands for has a last
        // element. The entry is copied with a longer list and must be put back in its slot, or the
        // new animation would be lost.
        switch (_lastKind)
        {
            case "isoview":
                var prop = _props[^1];
                CheckNewState(prop.Anims.Select(a => a.State), state, s.Line);
                _props[^1] = prop with { Anims = [.. prop.Anims, anim] };
                break;
            case "actor":
                var actor = _actors[^1];
                CheckNewState(actor.Anims.Select(a => a.State), state, s.Line);
                _actors[^1] = actor with { Anims = [.. actor.Anims, anim] };
                break;
            default:
                throw Fail(s.Line, "expected 'anim' right after an 'isoview' or 'actor' (or its other detail lines)");
        }
    }

    /// <summary>
    /// Adds one look to the state object above it. At least one is needed, which CheckProp verifies
    /// when the file has been read.
    /// </summary>
    private void ReadLook(LocationStatement s)
    {
        if (s.Words.Length != 3)
        {
            throw Fail(s.Line, "expected 'look STATE PICTURE'");
        }
        if (_lastKind != "state")
        {
            throw Fail(s.Line, "expected 'look' right after a 'state' (or its other look lines)");
        }
        CheckName(s.Words[1], s.Line);
        CheckPicture(s.Words[2], s.Line);
        var prop = _props[^1];
        CheckNewState(prop.Looks.Select(l => l.State), s.Words[1], s.Line);
        var looks = new List<LookDefinition>(prop.Looks) { new(s.Words[1], s.Words[2], s.Line) };
        // The first look gives the prop its picture and later ones leave it unchanged, even when
        // "current" names another state.
        _props[^1] = prop with { Looks = looks, Picture = looks[0].Picture };
    }

    /// <summary>
    /// Gives the actor above the points it strolls between. The names are only checked for their
    /// characters here; CheckActor looks them up and makes sure they can be reached, since points
    /// may be defined further down.
    /// </summary>
    private void ReadStroll(LocationStatement s)
    {
        if (_lastKind != "actor")
        {
            throw Fail(s.Line, "expected 'stroll' right after an 'actor' (or its anim lines)");
        }
        var actor = _actors[^1];
        // Lines count from 1, so a StrollLine above 0 means this actor already has its stroll.
        if (actor.StrollLine > 0)
        {
            throw Fail(s.Line, $"expected one stroll for {actor.Name}, but it has one at line {actor.StrollLine}");
        }
        // The word "pause" ends the list of points, so a point of that name cannot be strolled to.
        var pause = Array.IndexOf(s.Words, "pause");
        var points = s.Words[1..(pause < 0 ? s.Words.Length : pause)];
        // "pause" must be the third word from the end, with just two numbers after it. "stroll a b
        // pause 2 5" has 6 words and "pause" at index 3, so the points are a and b; "stroll a
        // pause 2" fails, and so does a pause without any point before it.
        if (points.Length == 0 || (pause >= 0 && pause != s.Words.Length - 3))
        {
            throw Fail(s.Line, "expected 'stroll POINT... [pause MIN MAX]'");
        }
        foreach (var p in points)
        {
            CheckName(p, s.Line);
        }
        var (min, max) = (ActorDefinition.DefaultPauseMin, ActorDefinition.DefaultPauseMax);
        if (pause >= 0)
        {
            min = LocationOptions.ParseNumber(s.Words[pause + 1], "pause", _file, s.Line);
            max = LocationOptions.ParseNumber(s.Words[pause + 2], "pause", _file, s.Line);
            if (min < 0 || max < min)
            {
                throw Fail(s.Line, "expected 'pause MIN MAX' seconds with 0 <= MIN <= MAX");
            }
        }
        _actors[^1] = actor with { Stroll = points, PauseMin = min, PauseMax = max, StrollLine = s.Line };
    }

    /// <summary>
    /// Adds one walker to the passers above it. Walkers have no name, so the options begin right
    /// after the keyword.
    /// </summary>
    private void ReadWalker(LocationStatement s)
    {
        if (_lastKind != "passers")
        {
            throw Fail(s.Line, "expected 'walker' right after a 'passers' (or its other walker lines)");
        }
        var o = LocationOptions.Read(s, 1, WalkerOptions, _file);
        o.Require("from", "walker");
        o.Require("to", "walker");
        var frames = o.Require("frames", "walker");
        foreach (var f in frames)
        {
            CheckPicture(f, s.Line);
        }
        var time = o.Number("time", WalkerDefinition.DefaultTime);
        if (time <= 0)
        {
            throw Fail(s.Line, "expected a positive crossing time");
        }
        // The range is checked only for a written value; the default is used as it is.
        var fps = o.Has("fps") ? Count(o.Words("fps")[0], "fps", s.Line, 1, 60) : WalkerDefinition.DefaultFps;
        var walker = new WalkerDefinition
        {
            From = o.Vector("from", Vector3.Zero),
            To = o.Vector("to", Vector3.Zero),
            Time = time,
            Fps = fps,
            Frames = frames,
            Flip = o.Has("flip"),
            Line = s.Line,
        };
        var passers = _passers[^1];
        _passers[^1] = passers with { Walkers = [.. passers.Walkers, walker] };
    }

    /// <summary>
    /// Reads the head line of a spot: what it renovates and which spots come first. The names it
    /// mentions may be defined later, so CheckSpots looks them up at the end. Its "bare" and
    /// "variant" lines follow below.
    /// </summary>
    private SpotDefinition ReadSpot(LocationStatement s)
    {
        const string usage = "'spot NAME things|tiles TARGET[,TARGET...] [requires SPOT[,SPOT...]] [at X Y [Z]]'";
        if (s.Words.Length < 4 || s.Words[2] is not ("things" or "tiles"))
        {
            throw Fail(s.Line, $"expected {usage}");
        }
        var name = s.Words[1];
        CheckName(name, s.Line);
        // Spot names are compared here, without regard to case, because they are not entered in
        // the shared table of names.
        foreach (var before in _spots)
        {
            if (string.Equals(before.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                throw Fail(s.Line, $"expected a new spot name, but {name} is the spot at line {before.Line}");
            }
        }
        var kind = s.Words[2] == "tiles" ? SpotTargets.Tiles : SpotTargets.Things;
        var targets = List(s.Words[3], s.Line, "target");
        foreach (var t in targets)
        {
            // CheckSpots takes just the first character of a tile target, so longer words must be
            // stopped here.
            if (kind == SpotTargets.Tiles && t.Length != 1)
            {
                throw Fail(s.Line, $"expected single floor characters after 'tiles', found {t}");
            }
            if (kind == SpotTargets.Things)
            {
                CheckName(t, s.Line);
            }
        }
        var o = LocationOptions.Read(s, 4, SpotOptions, _file);
        var requires = o.Has("requires") ? List(o.Words("requires")[0], s.Line, "spot") : [];
        foreach (var r in requires)
        {
            CheckName(r, s.Line);
        }
        // At is null when not given, so that a spot placed at 0 0 can be told from one without a
        // place of its own.
        return new SpotDefinition
        {
            Name = name,
            Kind = kind,
            Targets = targets,
            Requires = requires,
            At = o.Has("at") ? o.Vector("at", Vector3.Zero) : null,
            Line = s.Line,
        };
    }

    /// <summary>A 'bare' or 'variant' line: one entry per target of the spot above it.</summary>
    private void ReadSpotLook(LocationStatement s)
    {
        var isBare = s.Keyword == "bare";
        // Fixes the order of the lines: the spot, then "bare", then its variants.
        if (_lastKind is not ("spot" or "variant") || (isBare && _lastKind != "spot"))
        {
            throw Fail(s.Line, isBare
                ? "expected 'bare' right after its 'spot' line (before the variants)"
                : "expected 'variant' right after a 'spot' (or its bare or other variant lines)");
        }
        var spot = _spots[^1];
        // The index of the first picture entry: 1 after "bare", 2 after "variant" and its colour.
        // A bare look has no colour word and gets white.
        var first = isBare ? 1 : 2;
        var colour = Color.FromHex("#ffffff");
        if (!isBare)
        {
            if (s.Words.Length < 2)
            {
                throw Fail(s.Line, "expected 'variant #RRGGBB PICTURE[+PICTURE...] ...', its button's colour and one entry per target");
            }
            colour = Colour(s.Words[1], s.Line);
        }
        var entries = s.Words[first..];
        // Entries are matched to targets by position, so entry i dresses target i and the counts
        // must be equal.
        if (entries.Length != spot.Targets.Count)
        {
            throw Fail(s.Line, $"expected one picture entry per target of spot {spot.Name} ({spot.Targets.Count}: {string.Join(",", spot.Targets)}), found {entries.Length}");
        }
        var pictures = new List<IReadOnlyList<string>>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            // "+" gives a floor character several pictures: "floor/a+floor/b" becomes two. A "+"
            // at either end leaves an empty part, which CheckPicture refuses.
            var parts = entries[i].Split('+');
            if (spot.Kind == SpotTargets.Things && parts.Length != 1)
            {
                throw Fail(s.Line, $"expected one picture for thing {spot.Targets[i]} ('+' joins pictures of floor tiles only), found {entries[i]}");
            }
            foreach (var p in parts)
            {
                CheckPicture(p, s.Line);
            }
            pictures.Add(parts);
        }
        var look = new SpotLook(colour, pictures, s.Line);
        if (isBare)
        {
            _spots[^1] = spot with { Bare = look };
            return;
        }
        // Checked before adding, so with the limit of 4 the fifth variant line is the one
        // reported.
        if (spot.Variants.Count >= MaxVariants)
        {
            throw Fail(s.Line, $"expected at most {MaxVariants} variants for spot {spot.Name}");
        }
        _spots[^1] = spot with { Variants = [.. spot.Variants, look] };
    }

    /// <summary>
    /// Splits a comma list and refuses empty parts. Statements are already split at white space, so
    /// "a, b" arrives here as "a," and fails on its empty second part.
    /// </summary>
    private string[] List(string word, int line, string what)
    {
        var parts = word.Split(',');
        foreach (var p in parts)
        {
            if (p.Length == 0)
            {
                throw Fail(line, $"expected a list of {what}s joined by ',' without spaces, found {word}");
            }
        }
        return parts;
    }

    /// <summary>Spots name what exists in the file, each thing or floor character belongs to one spot, and what a spot requires can be bought first.</summary>
    private void CheckSpots()
    {
        // Maps each target to the spot that has taken it, so that a second claim can name the
        // first. A spot that lists the same target twice fails here as well.
        var owner = new Dictionary<string, SpotDefinition>(StringComparer.OrdinalIgnoreCase);
        foreach (var spot in _spots)
        {
            if (spot.Variants.Count < MinVariants)
            {
                throw Fail(spot.Line, $"expected {MinVariants} to {MaxVariants} 'variant' lines below spot {spot.Name}, found {spot.Variants.Count}");
            }
            foreach (var t in spot.Targets)
            {
                if (spot.Kind == SpotTargets.Tiles ? !_tiles.ContainsKey(t[0]) : !IsThing(t))
                {
                    throw Fail(spot.Line, spot.Kind == SpotTargets.Tiles
                        ? $"spot {spot.Name} names floor character '{t}', which has no 'tile' line"
                        : $"spot {spot.Name} names {t}, which is no object, view, isoview, state or wall of this location");
                }
                // The prefix keeps floor characters apart from things, so a tile "a" and an object
                // called "a" may belong to different spots. It holds a space, which CheckName
                // allows in no name.
                var key = (spot.Kind == SpotTargets.Tiles ? "tile " : "") + t;
                if (owner.TryGetValue(key, out var other))
                {
                    throw Fail(spot.Line, $"spot {spot.Name} names {t}, which spot {other.Name} (line {other.Line}) already renovates");
                }
                owner[key] = spot;
            }
            foreach (var r in spot.Requires)
            {
                if (!_spots.Exists(x => string.Equals(x.Name, r, StringComparison.OrdinalIgnoreCase)))
                {
                    throw Fail(spot.Line, $"spot {spot.Name} requires {r}, which is no spot of this location");
                }
            }
        }
        // A second loop, because Reaches looks up required spots without a null check. The first
        // loop must have proved for all spots that every required name exists.
        foreach (var spot in _spots)
        {
            if (Reaches(spot, spot.Name, new HashSet<string>(StringComparer.OrdinalIgnoreCase)))
            {
                throw Fail(spot.Line, $"spot {spot.Name} requires itself through its required spots, so it could never be offered");
            }
        }
    }

    /// <summary>
    /// Follows the required spots depth first and tells whether the target comes up. The seen set
    /// ends loops that do not contain the target: if a requires b, b requires c and c requires b,
    /// the search from a stops at the second b and returns false, while the one from b finds b
    /// again and returns true.
    /// </summary>
    private bool Reaches(SpotDefinition from, string target, HashSet<string> seen)
    {
        foreach (var r in from.Requires)
        {
            if (string.Equals(r, target, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
            if (seen.Add(r) && Reaches(_spots.Find(x => string.Equals(x.Name, r, StringComparison.OrdinalIgnoreCase))!, target, seen))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Only props and walls can be renovated as things; the names of points, actors and passers do
    /// not count.
    /// </summary>
    private bool IsThing(string name) =>
        _props.Exists(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
        || _walls.Exists(w => string.Equals(w.Name, name, StringComparison.OrdinalIgnoreCase));

    private LocationDefinition Build()
    {
        if (_name is null)
        {
            throw Fail(0, "expected 'location NAME' as the first statement; the file is empty");
        }
        if (_sizeLine == 0)
        {
            throw Fail(0, "expected 'size X Y'");
        }
        if (_floorRows.Count == 0)
        {
            throw Fail(0, "expected a floor map ('floor' and its rows)");
        }
        if (_walkRows.Count == 0)
        {
            throw Fail(0, "expected a walk map ('walk' and its rows)");
        }

        var floor = BuildFloor();
        var nodesX = _sizeX * _divider;
        var grid = BuildGrid(floor);
        foreach (var p in _props)
        {
            // Runs before Block, so that a prop reaching beyond the floor is reported and not cut
            // to fit.
            CheckProp(p);
            if (p.Solid)
            {
                Block(grid, nodesX, p);
            }
        }
        // Walls are only checked. They take no nodes out of the grid, so the walk map itself must
        // mark where a wall stops walkers.
        foreach (var w in _walls)
        {
            CheckWall(w);
        }
        // Needs the finished grid: numbered before the solid props were blocked, two areas cut
        // apart by furniture would still count as connected.
        var regions = Regions(grid, nodesX, _sizeY * _divider);
        foreach (var p in _points)
        {
            StandsOnFloor(grid, p.Position, $"point {p.Name}", p.Line);
        }
        foreach (var a in _actors)
        {
            CheckActor(a, grid, regions);
        }
        foreach (var p in _passers)
        {
            if (p.Walkers.Count == 0)
            {
                throw Fail(p.Line, $"expected at least one 'walker' line for passers {p.Name}");
            }
        }
        CheckSpots();
        return new LocationDefinition
        {
            Name = _name,
            SizeX = _sizeX,
            SizeY = _sizeY,
            Divider = _divider,
            BackdropTop = _backdropTop,
            BackdropBottom = _backdropBottom,
            Camera = BuildCamera(),
            Tiles = [.. _tiles.Values],
            EdgeX = _edgeX,
            EdgeY = _edgeY,
            EdgeLine = _edgeLine,
            Floor = floor,
            FloorSymbols = string.Concat(_floorRows.Select(r => r.Row[.._sizeX])),
            GridArray = grid,
            Walls = _walls,
            Props = _props,
            Points = _points,
            Actors = _actors,
            Passers = _passers,
            Spots = _spots,
            SourceFile = _file,
        };
    }

    /// <summary>
    /// Gives each tile its picture, row after row, with null for a tile without floor. ReadMap has
    /// made sure there are _sizeY rows of _sizeX characters, so the indexing needs no check.
    /// </summary>
    private string?[] BuildFloor()
    {
        var floor = new string?[_sizeX * _sizeY];
        for (var y = 0; y < _sizeY; y++)
        {
            var (row, line) = _floorRows[y];
            for (var x = 0; x < _sizeX; x++)
            {
                var ch = row[x];
                if (ch == NoFloor)
                {
                    continue;
                }
                if (!_tiles.TryGetValue(ch, out var tile))
                {
                    throw Fail(line, $"floor character '{ch}' (column {x + 1}) has no 'tile {ch} PICTURE' statement");
                }
                // Scatter turns the tile's place into an index into its pictures. The tile itself
                // lies at x + y * _sizeX, so with 10 tiles along x, tile (3, 2) is entry 23.
                floor[x + y * _sizeX] = tile.Pictures[LocationDefinition.Scatter(x, y, tile.Pictures.Count)];
            }
        }
        return floor;
    }

    /// <summary>
    /// Expands the walk map to one byte per navigation node, 1 for walkable and 0 for blocked, row
    /// after row. Takes the finished floor, since a node may be walkable only on a tile that has a
    /// picture.
    /// </summary>
    private byte[] BuildGrid(string?[] floor)
    {
        var nodesX = _sizeX * _divider;
        var nodesY = _sizeY * _divider;
        var grid = new byte[nodesX * nodesY];
        // True when one character of the map stands for a whole tile and so for _divider by
        // _divider nodes. With divider 2, node (5, 3) then reads column 2 of row 1.
        var perTile = _walkRows.Count == _sizeY && _divider > 1;
        for (var ny = 0; ny < nodesY; ny++)
        {
            var (row, line) = _walkRows[perTile ? ny / _divider : ny];
            for (var nx = 0; nx < nodesX; nx++)
            {
                var ch = row[perTile ? nx / _divider : nx];
                if (ch != Walkable)
                {
                    continue;
                }
                var tx = nx / _divider;
                var ty = ny / _divider;
                if (floor[tx + ty * _sizeX] is null)
                {
                    // The column is counted from 1 in the characters of the map row, so it is the
                    // tile's column in a map per tile and the node's in a map per node.
                    throw Fail(line, $"column {(perTile ? tx : nx) + 1} is walkable but tile ({tx}, {ty}) has no floor");
                }
                grid[nx + ny * nodesX] = 1;
            }
        }
        return grid;
    }

    /// <summary>
    /// Checks a prop against the floor. It may end exactly on the far edge, and its height has no
    /// upper limit, but it may not start below the floor.
    /// </summary>
    private void CheckProp(PropDefinition p)
    {
        var pos = p.Position;
        var end = pos + p.Size;
        if (pos.X < 0 || pos.Y < 0 || end.X > _sizeX || end.Y > _sizeY || pos.Z < 0)
        {
            throw Fail(p.Line, $"{p.Name} reaches beyond the floor: it covers x {pos.X}..{end.X} and y {pos.Y}..{end.Y}, "
                + $"the floor is 0..{_sizeX} by 0..{_sizeY}");
        }
        if (p.Kind == PropKind.State)
        {
            if (p.Looks.Count == 0)
            {
                throw Fail(p.Line, $"expected at least one 'look STATE PICTURE' line for state object {p.Name}");
            }
            // An empty CurrentState means none was given and passes. Otherwise a look must match
            // it exactly, letter case included.
            if (p.CurrentState.Length > 0 && !p.Looks.Any(l => l.State == p.CurrentState))
            {
                throw Fail(p.Line, $"{p.Name} starts in state {p.CurrentState}, which none of its looks has");
            }
        }
    }

    /// <summary>
    /// Only the end along the wall's own axis moves by its length. A wall standing on the far edge
    /// is allowed, such as one along y at x = 10 on a floor 10 wide.
    /// </summary>
    private void CheckWall(WallDefinition w)
    {
        var endX = w.Axis == WallAxis.X ? w.X + w.Length : w.X;
        var endY = w.Axis == WallAxis.Y ? w.Y + w.Length : w.Y;
        if (w.X < 0 || w.Y < 0 || endX > _sizeX || endY > _sizeY)
        {
            throw Fail(w.Line, $"wall {w.Name} runs beyond the floor (0..{_sizeX} by 0..{_sizeY})");
        }
    }

    /// <summary>Takes out every node whose square the footprint overlaps.</summary>
    private void Block(byte[] grid, int nodesX, PropDefinition p)
    {
        // Rounds the start down and the end up, so a node that is only partly covered is blocked
        // as well. With divider 2, a prop at x 1.25 and 1 wide spans 2.5 to 4.5 and blocks nodes
        // 2, 3 and 4; at x 1 it spans 2 to 4 and blocks just 2 and 3.
        var x0 = (int)MathF.Floor(p.Position.X * _divider);
        var y0 = (int)MathF.Floor(p.Position.Y * _divider);
        var x1 = (int)MathF.Ceiling((p.Position.X + p.Size.X) * _divider);
        var y1 = (int)MathF.Ceiling((p.Position.Y + p.Size.Y) * _divider);
        // The limits keep the index inside the grid: without the one on x, an overshoot would land
        // in the next row.
        for (var y = Math.Max(0, y0); y < Math.Min(_sizeY * _divider, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(nodesX, x1); x++)
            {
                grid[x + y * nodesX] = 0;
            }
        }
    }

    /// <summary>
    /// Checks that the actor starts on a walkable node and can get from there to each point of its
    /// stroll. Comparing region numbers answers this without searching for a path.
    /// </summary>
    private void CheckActor(ActorDefinition a, byte[] grid, int[] regions)
    {
        var start = StandsOnFloor(grid, a.Position, $"actor {a.Name}", a.Line);
        var nodesX = _sizeX * _divider;
        foreach (var name in a.Stroll)
        {
            var point = _points.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            if (point is null)
            {
                throw Fail(a.StrollLine, $"{a.Name}'s stroll names {name}, which is no point of this location");
            }
            // Needs no range check, as Build has already passed every point through StandsOnFloor.
            var node = Node(point.Position);
            if (regions[node.X + node.Y * nodesX] != regions[start.X + start.Y * nodesX])
            {
                throw Fail(a.StrollLine, $"{a.Name} cannot walk to {point.Name}: no walkable way leads there from its start");
            }
        }
    }

    /// <summary>The node under a position, which must be walkable.</summary>
    private (int X, int Y) StandsOnFloor(byte[] grid, Vector3 position, string what, int line)
    {
        var node = Node(position);
        var nodesX = _sizeX * _divider;
        // The far edge itself is outside: on a floor 10 wide with divider 2 there are nodes 0 to
        // 19, and x = 10 falls on node 20. A prop may end there, but nothing can stand there.
        if (position.X < 0 || position.Y < 0 || node.X >= nodesX || node.Y >= _sizeY * _divider)
        {
            throw Fail(line, $"{what} stands outside the floor (0..{_sizeX} by 0..{_sizeY})");
        }
        if (grid[node.X + node.Y * nodesX] != 1)
        {
            throw Fail(line, $"{what} stands on node ({node.X}, {node.Y}), which is not walkable");
        }
        return node;
    }

    /// <summary>
    /// Rounds down to the node that holds the position: with divider 2, (3.75, 0.5) lies on node
    /// (7, 1). Negative positions give negative nodes, so callers must rule them out before
    /// indexing.
    /// </summary>
    private (int X, int Y) Node(Vector3 p) => ((int)MathF.Floor(p.X * _divider), (int)MathF.Floor(p.Y * _divider));

    /// <summary>Numbers the connected walkable regions (8 neighbours, as walkers step); 0 for blocked nodes.</summary>
    private static int[] Regions(byte[] grid, int width, int height)
    {
        // Filled region by region: the scan finds a walkable node without a number, and the queue
        // then spreads a new number to everything connected with it. Two nodes have the same
        // number exactly when a walk leads from one to the other.
        var region = new int[grid.Length];
        var queue = new Queue<int>();
        var next = 0;
        for (var start = 0; start < grid.Length; start++)
        {
            if (grid[start] != 1 || region[start] != 0)
            {
                continue;
            }
            next++;
            // Nodes are numbered when they enter the queue, not when they leave it, so that none
            // is queued twice.
            region[start] = next;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                int ax = at % width, ay = at / width;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int bx = ax + dx, by = ay + dy;
                        // Without the test on bx, a step off the right edge would wrap round to
                        // the start of the next row and join areas that do not touch.
                        if (bx < 0 || by < 0 || bx >= width || by >= height)
                        {
                            continue;
                        }
                        var b = bx + by * width;
                        if (grid[b] == 1 && region[b] == 0)
                        {
                            region[b] = next;
                            queue.Enqueue(b);
                        }
                    }
                }
            }
        }
        return region;
    }

    /// <summary>
    /// Completes the camera with the size of the floor and checks the result. Without a "camera"
    /// statement it covers the whole floor and starts in the middle.
    /// </summary>
    private CameraDefinition BuildCamera()
    {
        var whole = new CameraDefinition
        {
            AreaMin = Vector2.Zero,
            AreaMax = new Vector2(_sizeX, _sizeY),
            Start = new Vector2(_sizeX / 2f, _sizeY / 2f),
        };
        if (_camera is null)
        {
            return whole;
        }
        var c = _camera;
        // A zero AreaMax counts as no area. It must be filled in before the start below, which
        // takes the middle of the area.
        if (c.AreaMax == Vector2.Zero)
        {
            c = c with { AreaMin = whole.AreaMin, AreaMax = whole.AreaMax };
        }
        if (c.Start == Vector2.Zero)
        {
            // For "area 2 2 8 6" this gives a start at 5 4.
            c = c with { Start = (c.AreaMin + c.AreaMax) / 2 };
        }
        if (c.AreaMin.X < 0 || c.AreaMin.Y < 0 || c.AreaMax.X > _sizeX || c.AreaMax.Y > _sizeY)
        {
            throw Fail(c.Line, $"expected the camera area inside the floor (0..{_sizeX} by 0..{_sizeY})");
        }
        if (c.Start.X < c.AreaMin.X || c.Start.Y < c.AreaMin.Y || c.Start.X > c.AreaMax.X || c.Start.Y > c.AreaMax.Y)
        {
            throw Fail(c.Line, "expected the camera start inside the camera area");
        }
        // Catches a third "start" number outside the zoom range; a start zoom taken from "zoom" is
        // its maximum and always fits.
        if (c.StartZoom < c.ZoomMin || c.StartZoom > c.ZoomMax)
        {
            throw Fail(c.Line, $"expected the start zoom within the zoom range {c.ZoomMin}..{c.ZoomMax}");
        }
        return c;
    }

    /// <summary>
    /// The shared head of the statements written as keyword, name, picture. Their options therefore
    /// start at the fourth word, index 3.
    /// </summary>
    private (string Name, string Picture) NameAndPicture(LocationStatement s, string usage)
    {
        if (s.Words.Length < 3)
        {
            throw Fail(s.Line, $"expected '{usage}'");
        }
        CheckName(s.Words[1], s.Line);
        CheckPicture(s.Words[2], s.Line);
        return (s.Words[1], s.Words[2]);
    }

    /// <summary>Scripts find things by name without regard to case, so two things may not share one.</summary>
    private void Claim(string name, LocationStatement s)
    {
        if (_names.TryGetValue(name, out var before))
        {
            throw Fail(s.Line, $"expected a new name, but {name} is already the name of the {before.Kind} at line {before.Line}");
        }
        _names[name] = (s.Keyword, s.Line);
    }

    /// <summary>
    /// Returns the facing in lower case, so "RF" is accepted as "rf", or an empty string when the
    /// statement gives none.
    /// </summary>
    private string Face(LocationOptions o, int line)
    {
        if (!o.Has("face"))
        {
            return "";
        }
        var key = o.Words("face")[0].ToLowerInvariant();
        if (Array.IndexOf(FaceKeys, key) < 0)
        {
            throw Fail(line, $"expected a facing ({string.Join(", ", FaceKeys)}), found {key}");
        }
        return key;
    }

    /// <summary>
    /// States are compared by exact letter case, unlike the names of things: "Idle" and "idle" are
    /// two states.
    /// </summary>
    private void CheckNewState(IEnumerable<string> existing, string state, int line)
    {
        if (existing.Contains(state, StringComparer.Ordinal))
        {
            throw Fail(line, $"state {state} is given twice");
        }
    }

    /// <summary>Names go into scripts and stored state records, so only letters, digits and "_" are allowed.</summary>
    private void CheckName(string name, int line)
    {
        // An empty name would pass this loop, but none gets here: words are split without empty
        // entries and List refuses empty parts.
        foreach (var ch in name)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_'))
            {
                throw Fail(line, $"expected a name of letters, digits and '_', found {name}");
            }
        }
    }

    /// <summary>Pictures are content paths below art/, without extension: no way out of the folder.</summary>
    private void CheckPicture(string picture, int line)
    {
        var ok = picture.Length > 0 && !picture.StartsWith('/') && !picture.Contains("..", StringComparison.Ordinal) && !picture.Contains('\\');
        foreach (var ch in picture)
        {
            // A dot is not among the allowed characters, so a picture written with its extension,
            // like furniture/chair.png, fails here.
            ok &= char.IsAsciiLetterOrDigit(ch) || ch is '_' or '/' or '-';
        }
        if (!ok)
        {
            throw Fail(line, $"expected a picture path below art/ without extension (like furniture/chair), found {picture}");
        }
    }

    /// <summary>
    /// Returns one number per word. How many there are was settled by the option table, which is
    /// why callers index the result without a check.
    /// </summary>
    private float[] Numbers(string[] words, string what, int line)
    {
        var result = new float[words.Length];
        for (var i = 0; i < words.Length; i++)
        {
            result[i] = LocationOptions.ParseNumber(words[i], what, _file, line);
        }
        return result;
    }

    private float Positive(string word, string what, int line)
    {
        var v = LocationOptions.ParseNumber(word, what, _file, line);
        if (v <= 0)
        {
            throw Fail(line, $"expected a positive {what}, found {word}");
        }
        return v;
    }

    private int Count(string word, string what, int line, int min, int max)
    {
        // Accepts plain digits only, so "+3", "-1" and "3.0" are refused. A number too large for
        // an int fails to parse and gets the same message as one out of range.
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw Fail(line, $"expected a whole number {min} to {max} for {what}, found {word}");
        }
        return v;
    }

    private Color Colour(string word, int line)
    {
        // Checked first so that a bad colour is reported with its file and line. Despite the
        // message, the form with two more digits is accepted too.
        if (!IsColour(word))
        {
            throw Fail(line, $"expected a colour #rrggbb, found {word}");
        }
        return Color.FromHex(word);
    }

    /// <summary>
    /// The count includes the keyword, so "size 10 8" has 3 words.
    /// </summary>
    private void Expect(LocationStatement s, int count, string usage)
    {
        if (s.Words.Length != count)
        {
            throw Fail(s.Line, $"expected {usage}");
        }
    }

    private void Once(bool seen, LocationStatement s)
    {
        if (seen)
        {
            throw Fail(s.Line, $"expected one '{s.Keyword}' statement in the file");
        }
    }

    /// <summary>
    /// Cuts a comment: "#" at the start of a word, unless the word is a colour (#rrggbb or #rrggbbaa).
    /// </summary>
    private static string StripComment(string line)
    {
        line = line.TrimEnd('\r');
        for (var i = 0; i < line.Length; i++)
        {
            // A "#" inside a word is kept; it begins a comment only at the start of the line or
            // after white space.
            if (line[i] != '#' || (i > 0 && !char.IsWhiteSpace(line[i - 1])))
            {
                continue;
            }
            var end = i + 1;
            while (end < line.Length && !char.IsWhiteSpace(line[end]))
            {
                end++;
            }
            // A colour is left in place and the scan goes on, so "backdrop #3b2f2a # warm" keeps
            // the colour and loses the rest. A comment whose first word has the form of a colour,
            // like "#decade", is kept as a word, so put a space after the "#".
            if (!IsColour(line[i..end]))
            {
                return line[..i].TrimEnd();
            }
        }
        return line.TrimEnd();
    }

    private static bool IsColour(string word)
    {
        // 7 or 9 characters are the "#" with 6 or 8 hex digits after it.
        if (word.Length is not (7 or 9) || word[0] != '#')
        {
            return false;
        }
        for (var i = 1; i < word.Length; i++)
        {
            if (!char.IsAsciiHexDigit(word[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Works on a copy, so the shared base table keeps its own keywords. A keyword that is already
    /// in it gets the new counts.
    /// </summary>
    private static Dictionary<string, (int, int)> With(Dictionary<string, (int, int)> table, params (string Key, int Min, int Max)[] more)
    {
        var result = new Dictionary<string, (int, int)>(table, StringComparer.Ordinal);
        foreach (var (key, min, max) in more)
        {
            result[key] = (min, max);
        }
        return result;
    }

    /// <summary>
    /// Makes the exception and leaves throwing to the caller: written as "throw Fail(...)", the
    /// compiler knows that the path ends there.
    /// </summary>
    private LocationFormatException Fail(int line, string problem) => new(_file, line, problem);
}
