/*
 * Checks the text format of location files: what LocationFile.Parse makes of a good file, and
 * which line and message it reports for a broken one. Yard is the smallest complete location used
 * here, Fixture adds the other statements to it, and the broken cases mostly append one bad
 * statement. Because the expected line numbers are counted from these texts, adding or removing a
 * line in Yard or Fixture shifts them. The last two tests cover the steps around parsing: checking
 * that named pictures exist, and loading a whole folder from disk.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.Locations;

namespace CafeClues.Game.Tests.Locations;

public class LocationFileTests
{
    // 12 lines: a 4 × 3 yard with a hole in the middle row; statements added after it start on line 13
    private const string Yard = """
        location yard
        size 4 3
        divider 2
        tile g floor/grass_1 floor/grass_2
        floor
          gggg
          gg-g
          gggg
        walk
          ....
          ..#.
          ....
        """;

    private const string Fixture = Yard + """

        backdrop #223344 #556677     # a comment after colours
        camera area 0.5 0.5 3.5 2.5 zoom 4 8 start 2 1 5
        edge floor/edge_x floor/edge_y
        wall back floor/wall along x at 0 3 length 4 height 2.5 hole 1 1 0 2
        object bench furniture/bench at 0 2 size 2 0.5 1 solid
        object lamp furniture/lamp at 3 0 2 size 0.5 0.5 0.6 swing 1.5 float 0 4 2 pulse 3 0.1 negative
        view sign furniture/sign at 3.5 2.4 size 0.5 0.5 animate hidden
        isoview cat furniture/cat_1 at 1 0 size 0.5 0.5 0.5 flip
          anim Idle 2 loop furniture/cat_1 furniture/cat_2
          anim Wake 4 once furniture/cat_3
        state gate at 3 0 size 1 0.2 2 current open
          look closed furniture/gate_closed
          look open furniture/gate_open
        point door at 0.5 0.5 face RB
        point corner at 3.6 1.2
        actor tom people/tom at 0.6 0.7 face f speed 1.5
          anim Walk 6 loop people/tom_1 people/tom_2
          stroll corner door pause 0.5 2
        passers birds every 4 9
          walker from 0 0 to 4 3 time 6 fps 12 frames props/bird_1 props/bird_2 flip
        """;

    /// <summary>
    /// Reads one file that uses the whole range of statements and compares the result with it,
    /// value by value. Numbers in the fixture and in the checks have to be changed together.
    /// </summary>
    [Fact]
    public void Fixture_gives_the_floor_the_grid_and_every_kind_of_thing()
    {
        var l = LocationFile.Parse(Fixture, "yard.location");

        Assert.Equal(("yard", 4, 3, 2), (l.Name, l.SizeX, l.SizeY, l.Divider));
        Assert.Equal((Color.FromHex("#223344"), Color.FromHex("#556677")), (l.BackdropTop, l.BackdropBottom));
        // the map's rows run along y from 0: the hole of the middle row is tile (2, 1)
        Assert.Null(l.Floor[2 + 1 * 4]);
        // HasFloor must agree with the array, which is stored row by row as x + y * SizeX: tile
        // (2, 1) is entry 2 + 1 * 4 = 6.
        Assert.False(l.HasFloor(2, 1));
        Assert.True(l.HasFloor(2, 2));
        // The tile letter has two pictures and the test does not fix which one a tile gets, so
        // either is accepted.
        Assert.Contains(l.Floor[0], new[] { "floor/grass_1", "floor/grass_2" });
        Assert.Equal(("floor/edge_x", "floor/edge_y"), (l.EdgeX, l.EdgeY));

        // a tile-resolution walk map covers divider × divider nodes a character; the bench (solid) takes out its nodes
        Assert.Equal(8 * 6, l.GridArray.Count);
        // With divider 2 each tile covers 2 × 2 nodes. The '#' at tile (2, 1) therefore blocks
        // nodes x 4 to 5, y 2 to 3; the first and last of them are checked here, and the neighbour
        // at x 6 stays free.
        Assert.False(l.IsWalkable(4, 2));
        Assert.False(l.IsWalkable(5, 3));
        Assert.True(l.IsWalkable(6, 2));
        // The bench stands at (0, 2) and is 2 by 0.5 tiles, which is 4 by 1 nodes: x 0 to 3 at y
        // 4. Node (4, 4) beside it and (0, 5) in the next row must stay walkable.
        Assert.False(l.IsWalkable(0, 4));
        Assert.False(l.IsWalkable(3, 4));
        Assert.True(l.IsWalkable(4, 4));
        Assert.True(l.IsWalkable(0, 5));
        // The nodes run from x 0 to 7, so 8 is off the grid; it has to answer false and not throw
        // or wrap into the next row.
        Assert.False(l.IsWalkable(8, 0));

        var wall = Assert.Single(l.Walls);
        Assert.Equal((WallAxis.X, 0f, 3f, 4f, 2.5f), (wall.Axis, wall.X, wall.Y, wall.Length, wall.Height));
        // The file's third number is the second argument of the Rect, so 'hole 1 1 0 2' becomes
        // Rect(1, 0, 1, 2).
        Assert.Equal(new Rect(1, 0, 1, 2), wall.Hole);

        // The four kinds of things share one list in file order; the indices used below depend on
        // that.
        Assert.Equal(["bench", "lamp", "sign", "cat", "gate"], l.Props.Select(p => p.Name));
        var bench = l.Props[0];
        Assert.Equal((PropKind.Object, new Vector3(0, 2, 0), new Vector3(2, 0.5f, 1), true), (bench.Kind, bench.Position, bench.Size, bench.Solid));
        var lamp = l.Props[1];
        // The third number of 'at' is the height. Where it is left out, as for the bench, z is 0.
        Assert.Equal(new Vector3(3, 0, 2), lamp.Position);
        Assert.Equal(1.5f, lamp.Swing);
        Assert.Equal(new FloatMotion(0, 4, 2), lamp.Float);
        // The 'negative' word after the two pulse numbers becomes the last argument, true.
        Assert.Equal(new PulseMotion(3, 0.1f, true), lamp.Pulse);
        var sign = l.Props[2];
        // The sign gives only two size numbers, so its z size falls back to 1.
        Assert.Equal((PropKind.View, true, true, 1f), (sign.Kind, sign.Animate, sign.Hidden, sign.Size.Z));
        var cat = l.Props[3];
        Assert.Equal((PropKind.IsoView, true), (cat.Kind, cat.Flip));
        Assert.Equal(["Idle", "Wake"], cat.Anims.Select(a => a.State));
        Assert.Equal((2f, true, 2), (cat.Anims[0].Fps, cat.Anims[0].Loop, cat.Anims[0].Frames.Count));
        Assert.False(cat.Anims[1].Loop);
        var gate = l.Props[4];
        // Picture is that of the first look, gate_closed, even though the gate starts open: the
        // current state is kept apart from it.
        Assert.Equal((PropKind.State, "open", "furniture/gate_closed"), (gate.Kind, gate.CurrentState, gate.Picture));
        Assert.Equal(["closed", "open"], gate.Looks.Select(x => x.State));

        // A facing is stored in lower case, so 'RB' reads as 'rb', and a point without one has an
        // empty facing, not null.
        Assert.Equal(("rb", ""), (l.Points[0].Face, l.Points[1].Face));
        // Points are found whatever the case of the name, and the very same object is returned.
        Assert.Same(l.Points[1], l.FindPoint("CORNER"));
        var tom = Assert.Single(l.Actors);
        Assert.Equal((new Vector3(0.6f, 0.7f, 0), "f", 1.5f), (tom.Position, tom.Face, tom.Speed));
        // The stroll keeps its own order, corner before door, though the points are declared the
        // other way round.
        Assert.Equal(["corner", "door"], tom.Stroll);
        Assert.Equal((0.5f, 2f), (tom.PauseMin, tom.PauseMax));
        Assert.Equal("Walk", Assert.Single(tom.Anims).State);

        var birds = Assert.Single(l.Passers);
        Assert.Equal((4f, 9f), (birds.DelayMin, birds.DelayMax));
        var walker = Assert.Single(birds.Walkers);
        Assert.Equal((new Vector3(4, 3, 0), 6f, 12, true), (walker.To, walker.Time, walker.Fps, walker.Flip));
        // The 'flip' after the pictures must end the list and not become a third frame.
        Assert.Equal(["props/bird_1", "props/bird_2"], walker.Frames);

        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(3.5f, 2.5f)), (l.Camera.AreaMin, l.Camera.AreaMax));
        // The first two numbers of 'start' are the place and the optional third is the zoom.
        Assert.Equal((4f, 8f, new Vector2(2, 1), 5f), (l.Camera.ZoomMin, l.Camera.ZoomMax, l.Camera.Start, l.Camera.StartZoom));
    }

    [Fact]
    public void Without_a_camera_statement_the_view_may_roam_the_whole_floor_from_its_middle()
    {
        var l = LocationFile.Parse(Yard, "yard.location");

        // The floor is 4 by 3 tiles, so the area runs from (0, 0) to (4, 3) and the start is half
        // of that, (2, 1.5).
        Assert.Equal((Vector2.Zero, new Vector2(4, 3), new Vector2(2, 1.5f)), (l.Camera.AreaMin, l.Camera.AreaMax, l.Camera.Start));
        Assert.Equal((CameraDefinition.DefaultZoomMin, CameraDefinition.DefaultZoomMax), (l.Camera.ZoomMin, l.Camera.ZoomMax));
    }

    [Fact]
    public void A_walk_map_may_be_drawn_a_character_a_node_and_lines_may_continue()
    {
        // The floor is 2 tiles wide with divider 2, so a walk row of 4 characters means one a
        // node, and 1 × 2 = 2 rows are needed. The point is split over two lines with a backslash.
        var text = """
            location pond
            size 2 1
            divider 2
            tile w floor/w
            floor
              ww
            walk
              .#..
              ....
            point a \
               at 1.6 0.9
            """;
        var l = LocationFile.Parse(text, "pond.location");

        // One byte a node, row by row: 1 is walkable, and the '#' in second place gives the 0 at
        // index 1.
        Assert.Equal(new byte[] { 1, 0, 1, 1, 1, 1, 1, 1 }, l.GridArray);
        Assert.Equal(new Vector3(1.6f, 0.9f, 0), Assert.Single(l.Points).Position);
        // A continued statement is numbered by its first line, 10 here, not by the line where it
        // ends.
        Assert.Equal(10, l.Points[0].Line);
    }

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "size 4 4\n", 1, "expected 'location NAME' as the first statement" },
        { "", 0, "the file is empty" },
        { "location a b\n", 1, "expected 'location' followed by one name" },
        { "location caf\u00e9\n", 1, "expected a name of letters, digits and '_'" },
        { "location a\nsize 0 4\n", 2, "expected a whole number 1 to 256 for size, found 0" },
        { "location a\nsize 4 4\nsize 4 4\n", 3, "expected one 'size' statement" },
        { "location a\ndivider 6\n", 2, "expected a whole number 1 to 5 for divider" },
        { "location a\nfloor\n", 2, "expected 'size X Y' before the floor map" },
        { "location a\nsize 2 2\ntile g floor/g\nfloor\n  gg\n  ggg\n", 6, "expected a floor row of 2 characters" },
        { "location a\nsize 2 2\ntile g floor/g\nfloor\n  gg\n", 4, "expected 2 rows in the floor map, found 1" },
        { "location a\nsize 2 1\ntile g floor/g\nfloor\n  gx\nwalk\n  ..\n", 5, "floor character 'x' (column 2) has no 'tile x PICTURE'" },
        { "location a\nsize 2 1\ntile g floor/g\nfloor\n  g-\nwalk\n  ..\n", 7, "column 2 is walkable but tile (1, 0) has no floor" },
        { "location a\nsize 2 1\ntile g floor/g\nfloor\n  gg\nwalk\n  .x\n", 7, "expected '.' (walkable) or '#' (blocked) in the walk map, found 'x'" },
        { "location a\nsize 2 1\ndivider 2\ntile g floor/g\nfloor\n  gg\nwalk\n  ...\n", 8, "expected a walk row of 2 characters (one a tile) or 4 (one a node), found 3" },
        { "location a\nsize 2 1\ntile g floor/g\nfloor\n  gg\nwalk\n  ..\ndivider 2\n", 8, "expected 'divider' before the walk map" },
        { "location a\nsize 2 1\ntile g floor/g\nfloor\n  gg\n", 0, "expected a walk map" },
        { "location a\ntile gg floor/g\n", 2, "expected 'tile C PICTURE...'" },
        { "location a\ntile - floor/g\n", 2, "'-' marks a tile without floor" },
        { "location a\ntile g floor/g\ntile g floor/h\n", 3, "but 'g' is defined at line 2" },
        { Yard + "\nobject box furniture/box at 1 1\n", 13, "expected 'size' in 'object'" },
        { Yard + "\nobject box furniture/box at 1 1 size 1 1 colour red\n", 13, "expected one of at, size, solid" },
        { Yard + "\nobject box furniture/box at 1 size 1 1\n", 13, "expected 2 to 3 value(s) after 'at', found 1" },
        { Yard + "\nobject box furniture/box at 1 1 size 1 1 solid solid\n", 13, "'solid' is given twice" },
        { Yard + "\nobject box furniture/box at 1 1 size 1 NaN\n", 13, "expected a number for size, found NaN" },
        { Yard + "\nobject box furniture/box at 3.5 1 size 1 1\n", 13, "box reaches beyond the floor" },
        { Yard + "\nobject box furniture/box at 1 1 size 0 1\n", 13, "expected a size with positive x and y" },
        { Yard + "\nobject box furniture/box at 1 1 size 1 1 negative\n", 13, "'negative' belongs to 'pulse'" },
        { Yard + "\nobject box furniture/box at 1 1 size 1 1 float 0 2.5 1\n", 13, "expected whole numbers after 'float'" },
        { Yard + "\nobject box ../secret at 1 1 size 1 1\n", 13, "expected a picture path below art/" },
        { Yard + "\nobject box furniture/box.png at 1 1 size 1 1\n", 13, "expected a picture path below art/" },
        { Yard + "\nobject box furniture/box at 0 0 size 1 1 solid\npoint p at 0.2 0.2\n", 14, "point p stands on node (0, 0), which is not walkable" },
        { Yard + "\npoint p at 2.2 1.2\n", 13, "point p stands on node (4, 2), which is not walkable" },
        { Yard + "\npoint p at 4 1\n", 13, "point p stands outside the floor" },
        { Yard + "\npoint p at 1 1 face up\n", 13, "expected a facing (lf, f, rf, r, rb, b, lb, l), found up" },
        { Yard + "\npoint door at 1 1\nobject Door furniture/door at 0 0 size 1 1\n", 14, "Door is already the name of the point at line 13" },
        { Yard + "\nactor tom people/tom at 0.5 0.5\n  stroll nowhere\n", 14, "tom's stroll names nowhere, which is no point of this location" },
        { Yard + "\nactor tom people/tom at 0.5 0.5\n  stroll\n", 14, "expected 'stroll POINT... [pause MIN MAX]'" },
        { Yard + "\nactor tom people/tom at 0.5 0.5\n  stroll a pause 1\n", 14, "expected 'stroll POINT... [pause MIN MAX]'" },
        { Yard + "\nactor tom people/tom at 0.5 0.5\n  stroll a pause 3 1\n", 14, "expected 'pause MIN MAX' seconds with 0 <= MIN <= MAX" },
        { Yard + "\nstroll a\n", 13, "expected 'stroll' right after an 'actor'" },
        { Yard + "\nactor tom people/tom at 0.5 0.5 speed 0\n", 13, "expected a positive speed" },
        { Yard + "\nobject wall_1 furniture/w at 1 0 size 0.5 3 solid\nobject wall_2 furniture/w at 2 2 size 2 1 solid\npoint far at 3.5 0.5\nactor tom people/tom at 0.5 0.5\n  stroll far\n",
            17, "tom cannot walk to far: no walkable way leads there from its start" },
        { Yard + "\nanim Idle 2 loop a/b\n", 13, "expected 'anim' right after an 'isoview' or 'actor'" },
        { Yard + "\nisoview cat a/cat at 1 0 size 1 1\n  anim Idle 0 loop a/b\n", 14, "expected a positive fps" },
        { Yard + "\nisoview cat a/cat at 1 0 size 1 1\n  anim Idle 2 forever a/b\n", 14, "expected 'loop' or 'once'" },
        { Yard + "\nisoview cat a/cat at 1 0 size 1 1\n  anim Idle 2 loop a/b\n  anim Idle 2 loop a/c\n", 15, "state Idle is given twice" },
        { Yard + "\nstate gate at 1 0 size 1 1\n", 13, "expected at least one 'look STATE PICTURE' line for state object gate" },
        { Yard + "\nstate gate at 1 0 size 1 1 current shut\n  look open a/b\n", 13, "gate starts in state shut, which none of its looks has" },
        { Yard + "\nlook open a/b\n", 13, "expected 'look' right after a 'state'" },
        { Yard + "\npassers birds every 4 2\n", 13, "expected 'every MIN MAX' seconds with 0 < MIN <= MAX" },
        { Yard + "\npassers birds every 4 9\n", 13, "expected at least one 'walker' line for passers birds" },
        { Yard + "\npassers birds every 4 9\n  walker from 0 0 to 1 1\n", 14, "expected 'frames' in 'walker'" },
        { Yard + "\nwalker from 0 0 to 1 1 frames a/b\n", 13, "expected 'walker' right after a 'passers'" },
        { Yard + "\nwall w a/w along z at 0 3 length 4 height 2\n", 13, "expected 'along x' or 'along y', found 'along z'" },
        { Yard + "\nwall w a/w along x at 0 3 length 4 height 2 hole 3 2 0 1\n", 13, "expected a hole inside the wall" },
        { Yard + "\nwall w a/w along x at 1 3 length 4 height 2\n", 13, "wall w runs beyond the floor" },
        { Yard + "\nbackdrop blue\n", 13, "expected a colour #rrggbb, found blue" },
        { Yard + "\ncamera area 0 0 2 2 start 3 1\n", 13, "expected the camera start inside the camera area" },
        { Yard + "\ncamera zoom 6 4\n", 13, "expected 'zoom MIN MAX' with 0 < MIN <= MAX" },
        { Yard + "\ncamera zoom 4 6 start 1 1 7\n", 13, "expected the start zoom within the zoom range 4..6" },
        { Yard + "\ncamera area 0 0 5 3\n", 13, "expected the camera area inside the floor" },
        { Yard + "\npoint p \\", 13, "a line ending in '\\' continues past the end of the file" },
        { Yard + "\nfurniture box\n", 13, "expected a statement (location, size" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_the_file_the_line_and_what_was_expected(string text, int line, string fragment)
    {
        // Assert.Throws wants exactly this exception type, so a number or index error escaping
        // from the parser fails the test.
        var error = Assert.Throws<LocationFormatException>(() => LocationFile.Parse(text, "broken.location"));

        Assert.Equal(("broken.location", line), (error.FileName, error.Line));
        Assert.StartsWith(line > 0 ? $"broken.location, line {line}: " : "broken.location: ", error.Message);
        // Only a fragment is compared, so a message may say more, for example list every allowed
        // word.
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void A_missing_picture_is_reported_at_the_line_that_names_it()
    {
        var l = LocationFile.Parse(Fixture, "yard.location");

        // The picture check is a separate pass over a parsed location and asks the given function
        // about paths, so the test needs no art on disk. Here every path exists but one.
        var error = Assert.Throws<LocationFormatException>(() => LocationFile.CheckPictures(l, p => p != "furniture/gate_open"));

        Assert.Equal(25, error.Line);
        Assert.Contains("picture furniture/gate_open does not exist", error.Message);
    }

    [Fact]
    public void Load_reads_every_location_file_and_refuses_names_that_hold_one_another()
    {
        var dir = Directory.CreateTempSubdirectory("cafeclues-locations-");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, LocationFile.FolderName));
            // The files are written in the order b, a, and b holds pond. The expected yard, pond
            // is therefore the order of the file names, neither that of writing nor that of the
            // location names.
            File.WriteAllText(Path.Combine(folder.FullName, "b.location"), Yard.Replace("location yard", "location pond"));
            File.WriteAllText(Path.Combine(folder.FullName, "a.location"), Yard);
            // A file with another extension must be passed over; parsed as a location, this text
            // would throw.
            File.WriteAllText(Path.Combine(folder.FullName, "notes.txt"), "not a location");
            Assert.Equal(["yard", "pond"], LocationFile.Load(dir.FullName).Select(l => l.Name));

            // 'backyard' contains 'yard', and such a pair is refused even though the two names are
            // not equal.
            File.WriteAllText(Path.Combine(folder.FullName, "c.location"), Yard.Replace("location yard", "location backyard"));
            var error = Assert.Throws<LocationFormatException>(() => LocationFile.Load(dir.FullName));
            // The error gives the path from the content root, folder included, and not the full
            // path of the temporary directory.
            Assert.Equal(Path.Combine("locations", "c.location"), error.FileName);
            Assert.Contains("location backyard clashes with yard", error.Message);
        }
        finally
        {
            // Removes the folder with its files even when a check above fails.
            dir.Delete(true);
        }
    }
}
