using CafeClues.Game.Locations;
using CafeClues.Game.Tests.Board.Catalogue;

namespace CafeClues.Game.Tests.Locations;

/// <summary>The locations the game ships: they read, their pictures exist, and they hold what the story uses.</summary>
public class ShippedLocationTests
{
    private static readonly Lazy<IReadOnlyList<LocationDefinition>> Shipped = new(() => LocationFile.Load(ContentFolder.Path));

    public static TheoryData<string> Names => new() { "cafe", "street", "market" };

    [Fact]
    public void Every_shipped_location_reads_and_its_pictures_exist()
    {
        Assert.True(Shipped.Value.Count >= 3);
        foreach (var l in Shipped.Value)
        {
            LocationFile.CheckPictures(l, p => File.Exists(Path.Combine(ContentFolder.Path, "art", p + ".png")));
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
        Assert.True(l.Actors.Count(a => a.Stroll.Count >= 2) >= 2, $"{name} has fewer than two actors with a round");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_point_can_be_walked_to_from_every_other(string name)
    {
        var l = Find(name);
        var reach = Reachable(l, l.Points[0]);

        foreach (var p in l.Points)
        {
            Assert.True(reach[Node(l, p)], $"{name}: {p.Name} (line {p.Line}) cannot be reached from {l.Points[0].Name}");
        }
        foreach (var a in l.Actors)
        {
            var at = (int)(a.Position.X * l.Divider) + (int)(a.Position.Y * l.Divider) * l.NodesX;
            Assert.True(reach[at], $"{name}: actor {a.Name} (line {a.Line}) stands apart from the points");
        }
    }

    [Fact]
    public void The_sample_chapter_finds_its_points_views_and_actors()
    {
        // names taken from the chapter script that ships with the game
        var cafe = Find("cafe");
        foreach (var point in new[] { "entrance", "counter", "counter_front", "kitchen_door", "kitchen_door_side" })
        {
            Assert.NotNull(cafe.FindPoint(point));
        }
        Assert.Contains(cafe.Props, p => p.Name == "recipe_box" && p.Kind == PropKind.View && p.Hidden);
        Assert.Contains(cafe.Actors, a => a.Name == "brannock");
        Assert.Contains(cafe.Actors, a => a.Name == "mia");

        var market = Find("market");
        Assert.NotNull(market.FindPoint("market_gate"));
        Assert.NotNull(market.FindPoint("stall"));
        Assert.Contains(market.Actors, a => a.Name == "leo");
    }

    private static LocationDefinition Find(string name) => Shipped.Value.Single(l => l.Name == name);

    private static int Node(LocationDefinition l, PointDefinition p) =>
        (int)(p.Position.X * l.Divider) + (int)(p.Position.Y * l.Divider) * l.NodesX;

    /// <summary>The nodes reachable from a point, stepping to the eight neighbours as walkers do.</summary>
    private static bool[] Reachable(LocationDefinition l, PointDefinition from)
    {
        var seen = new bool[l.GridArray.Count];
        var queue = new Queue<int>();
        var start = Node(l, from);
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
