/*
 * Checks the game's real content, so a failure usually means that a location or chapter file needs
 * changing. The locations are loaded once and shared; some tests judge each place by size,
 * contents and a flood fill over its walk grid, and another collects the names in each chapter
 * script by regular expression and looks them up in the locations that script changes to. Find and
 * Node serve these tests, turning a name into a location and a position into a grid index.
 */
using System.Text.RegularExpressions;
using CafeClues.Game.Locations;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Locations;

/// <summary>The locations the game ships: they read, their pictures exist, and they hold what the story uses.</summary>
public class ShippedLocationTests
{
    /// <summary>
    /// Static because xUnit creates the class anew for each test. Lazy also keeps an exception from
    /// the load, so a location that can't be read fails every test that asks for the value.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LocationDefinition>> Shipped = new(() => LocationFile.Load(Repo.Content));

    public static TheoryData<string> Names => new() { "cafe", "street", "market" };

    [Fact]
    public void Every_shipped_location_reads_and_its_pictures_exist()
    {
        // Without this an empty load would pass the loop below without checking anything.
        Assert.True(Shipped.Value.Count >= 3);
        foreach (var l in Shipped.Value)
        {
            LocationFile.CheckPictures(l, p => File.Exists(Path.Combine(Repo.Content, "art", p + ".png")));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_location_is_a_full_place_with_walls_furniture_and_people_who_walk(string name)
    {
        var l = Find(name);

        Assert.True(l.SizeX >= 16 && l.SizeY >= 16, $"{name} is {l.SizeX} × {l.SizeY}");
        Assert.True(l.Props.Count >= 25, $"{name} places {l.Props.Count} things");
        Assert.NotEmpty(l.Walls);
        // A round needs at least two stops, and at least two actors must have one.
        Assert.True(l.Actors.Count(a => a.Stroll.Count >= 2) >= 2, $"{name} has fewer than two actors with a round");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_point_can_be_walked_to_from_every_other(string name)
    {
        var l = Find(name);
        // Filling from the first point alone is enough, since a step between two walkable nodes
        // can be taken both ways: if all are reached from one, each reaches the others.
        var reach = Reachable(l, l.Points[0]);

        foreach (var p in l.Points)
        {
            Assert.True(reach[Node(l, p)], $"{name}: {p.Name} (line {p.Line}) cannot be reached from {l.Points[0].Name}");
        }
        foreach (var a in l.Actors)
        {
            // The same conversion as in Node, for an actor: with a Divider of 2, x 2.5 falls in
            // column 5.
            var at = (int)(a.Position.X * l.Divider) + (int)(a.Position.Y * l.Divider) * l.NodesX;
            Assert.True(reach[at], $"{name}: actor {a.Name} (line {a.Line}) stands apart from the points");
        }
    }

    /// <summary>
    /// Read from the folder, so a new chapter script is tested without a change here.
    /// </summary>
    public static TheoryData<string> Chapters => new(Directory.GetFiles(Path.Combine(Repo.Content, "backend", "chapters"), "*.lua").Select(Path.GetFileName)!);

    /// <summary>
    /// Every name a shipped chapter gives a scene command (who walks, where to, what is shown or looked at) is a
    /// point, an actor or a shown thing of one of the locations the chapter changes to; a name that is not would
    /// make its step do nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_name_a_chapter_addresses_is_in_one_of_its_locations(string chapter)
    {
        var text = File.ReadAllText(Path.Combine(Repo.Content, "backend", "chapters", chapter));
        var locations = Regex.Matches(text, @"ChangeLocation\(""(\w+)""\)").Select(m => Find(m.Groups[1].Value)).Distinct().ToList();
        Assert.NotEmpty(locations);
        // Names match whatever their case, while the used names below keep their spelling for the
        // failure message.
        var known = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in locations)
        {
            known.UnionWith(l.Points.Select(p => p.Name));
            known.UnionWith(l.Actors.Select(a => a.Name));
            // Things of kind Object are left out, so a chapter that addresses one is reported as
            // missing.
            known.UnionWith(l.Props.Where(p => p.Kind != PropKind.Object).Select(p => p.Name));
        }
        var used = new SortedSet<string>(StringComparer.Ordinal);
        // Groups 2 to 4 hold up to three quoted names in a row: Walk("tom", "door") yields tom and
        // door. Matching stops at the first argument that is not a quoted name, so variables and
        // numbers are not collected.
        foreach (Match m in Regex.Matches(text, @"\b(Walk|SetTo|Enter|Leave)\(\s*""(\w+)""(?:\s*,\s*""(\w+)"")?(?:\s*,\s*""(\w+)"")?"))
        {
            for (var g = 2; g <= 4; g++)
            {
                if (m.Groups[g].Success)
                {
                    used.Add(m.Groups[g].Value);
                }
            }
        }
        foreach (Match m in Regex.Matches(text, @"\b(Reveal|LookAt|SetActive|SetState|MoveCamera|CameraTo)\(\s*""(\w+)"""))
        {
            used.Add(m.Groups[2].Value);
        }
        // the lists given to Place, WalkTogether and Hide
        foreach (Match block in Regex.Matches(text, @"\b(Place|WalkTogether|Hide)\(\{(.*?)\}\s*\)", RegexOptions.Singleline))
        {
            // An entry such as {"tom", "door"} fills groups 1 and 2; a single name followed by a
            // comma or brace fills group 3.
            foreach (Match q in Regex.Matches(block.Groups[2].Value, @"\{\s*""(\w+)""\s*,\s*""(\w+)""|(?<![\w""])""(\w+)""(?=\s*[,}])"))
            {
                for (var g = 1; g <= 3; g++)
                {
                    if (q.Groups[g].Success)
                    {
                        used.Add(q.Groups[g].Value);
                    }
                }
            }
        }

        // Guards against the patterns matching nothing, which would leave no name to be missing.
        Assert.NotEmpty(used);
        var missing = used.Where(n => !known.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"{chapter} addresses {string.Join(", ", missing)}, found in none of {string.Join(", ", locations.Select(l => l.Name))}");
    }

    private static LocationDefinition Find(string name) => Shipped.Value.Single(l => l.Name == name);

    /// <summary>
    /// Cuts the scaled position down to whole nodes and numbers them row by row, the layout that
    /// Reachable's array uses too.
    /// </summary>
    private static int Node(LocationDefinition l, PointDefinition p) =>
        (int)(p.Position.X * l.Divider) + (int)(p.Position.Y * l.Divider) * l.NodesX;

    /// <summary>The nodes reachable from a point, stepping to the eight neighbours as walkers do.</summary>
    private static bool[] Reachable(LocationDefinition l, PointDefinition from)
    {
        var seen = new bool[l.GridArray.Count];
        var queue = new Queue<int>();
        var start = Node(l, from);
        // Nodes are marked when queued, not when taken out, so none is queued twice and the search
        // ends.
        seen[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            int x = at % l.NodesX, y = at / l.NodesX;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    // IsWalkable must come first and refuse places off the grid: column -1 would
                    // otherwise be numbered as the last node of the row before. A diagonal step
                    // asks nothing of the two nodes beside it.
                    if (l.IsWalkable(x + dx, y + dy) && !seen[x + dx + (y + dy) * l.NodesX])
                    {
                        seen[x + dx + (y + dy) * l.NodesX] = true;
                        queue.Enqueue(x + dx + (y + dy) * l.NodesX);
                    }
                }
            }
        }
        return seen;
    }
}
