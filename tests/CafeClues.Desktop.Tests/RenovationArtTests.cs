using CafeClues.TestSupport;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The renovation pictures of the shipped locations: every place has its spots, each with a worn bare look and
/// three or four variants, every picture a spot names is drawn, no look of a spot repeats another, the bare look
/// is the dull one, and no picture lies about unused.
/// </summary>
public sealed class RenovationArtTests
{
    private static readonly string[] PlaceNames = ["cafe", "street", "market"];

    public static TheoryData<string> Places => new(PlaceNames);

    private static string Art(string picture) => Path.Combine(Repo.Content, "art", picture + ".png");

    [Theory]
    [MemberData(nameof(Places))]
    public void A_place_has_eight_spots_or_more_each_worn_bare_and_with_three_or_four_variants_of_drawn_pictures(string place)
    {
        var spots = Spots(place);

        Assert.True(spots.Count >= 8, $"{place} has {spots.Count} spots");
        Assert.Contains(spots, s => s.Name == "floor");
        var pictures = new Dictionary<string, PngCheck>();
        PngCheck Picture(string p) => pictures.TryGetValue(p, out var png) ? png : pictures[p] = new PngCheck(Art(p));
        foreach (var s in spots)
        {
            Assert.True(s.Bare != null, $"{place}: spot {s.Name} (line {s.Line}) has no bare look");
            Assert.InRange(s.Variants.Count, 3, 4);
            foreach (var p in s.Looks.SelectMany(l => l).SelectMany(e => e))
            {
                Assert.StartsWith($"renovation/{place}/", p);
                Assert.True(File.Exists(Art(p)), $"{place}: spot {s.Name} names {p}, which is not drawn");
                // an empty picture stands for a thing the bare place lacks (a chair not there yet); any other must show
                var drawn = Picture(p).OpaqueShare();
                Assert.True(Path.GetFileName(p).StartsWith("empty_", StringComparison.Ordinal) ? drawn == 0 : drawn > 0.01,
                    $"{place}: {p} is {drawn:P1} drawn");
            }
            // a look is the pictures it gives its targets, as drawn: two looks that show the same would be one
            var seen = new Dictionary<string, string>();
            foreach (var (look, name) in s.Looks.Zip(s.LookNames))
            {
                var key = string.Join("|", look.Select(e => string.Join("+", e.Select(p => Picture(p).Fingerprint()))));
                Assert.False(seen.TryGetValue(key, out var other), $"{place}: spot {s.Name} shows the same for {name} as for {other}");
                seen[key] = name;
            }
            // worn: the bare look is duller than the variants are on the whole
            var bare = Saturation(s.Bare!, Picture);
            var variants = s.Variants.Average(v => Saturation(v, Picture));
            Assert.True(bare < variants - 0.03, $"{place}: spot {s.Name}'s bare look ({bare:F2}) is as lively as its variants ({variants:F2})");
        }
    }

    [Fact]
    public void Every_renovation_picture_is_named_by_a_spot_of_its_place()
    {
        foreach (var place in PlaceNames)
        {
            var named = Spots(place).SelectMany(s => s.Looks).SelectMany(l => l).SelectMany(e => e).ToHashSet();
            var folder = Path.Combine(Repo.Content, "art", "renovation", place);
            foreach (var file in Directory.GetFiles(folder, "*.png"))
            {
                var picture = $"renovation/{place}/{Path.GetFileNameWithoutExtension(file)}";
                Assert.True(named.Contains(picture), $"{picture} is drawn but no spot of {place} shows it");
            }
        }
    }

    /// <summary>The mean colourfulness (HSV saturation) of the drawn pixels of a look's pictures.</summary>
    private static double Saturation(IReadOnlyList<string[]> look, Func<string, PngCheck> picture)
    {
        var shown = look.SelectMany(e => e).Where(p => !Path.GetFileName(p).StartsWith("empty_", StringComparison.Ordinal)).ToList();
        return shown.Average(p =>
        {
            var png = picture(p);
            double sum = 0;
            var n = 0;
            for (var y = 0; y < png.height; y++)
            {
                for (var x = 0; x < png.width; x++)
                {
                    var c = png.At(x, y);
                    if (c.A < 128)
                    {
                        continue;
                    }
                    var max = Math.Max(c.R, Math.Max(c.G, c.B));
                    var min = Math.Min(c.R, Math.Min(c.G, c.B));
                    sum += max == 0 ? 0 : (max - min) / (double)max;
                    n++;
                }
            }
            return n == 0 ? 0 : sum / n;
        });
    }

    private sealed record Spot(string Name, int Line, IReadOnlyList<string[]>? Bare, List<IReadOnlyList<string[]>> Variants)
    {
        public IEnumerable<IReadOnlyList<string[]>> Looks => Bare == null ? Variants : Variants.Prepend(Bare);

        public IEnumerable<string> LookNames =>
            (Bare == null ? [] : new[] { "the bare look" }).Concat(Variants.Select((_, i) => $"variant {i}"));
    }

    /// <summary>
    /// The spot statements of a shipped location file, as written: a spot line, its bare line and its variant
    /// lines, each entry a picture or (for floor tiles) pictures joined by '+'.
    /// </summary>
    private static List<Spot> Spots(string place)
    {
        var lines = File.ReadAllLines(Path.Combine(Repo.Content, "locations", place + ".location"));
        var spots = new List<Spot>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = i + 1;
            var text = lines[i];
            while (text.EndsWith('\\') && i + 1 < lines.Length)
            {
                text = text[..^1] + " " + lines[++i];
            }
            var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var entries = (int from) => (IReadOnlyList<string[]>)words.Skip(from).Select(w => w.Split('+')).ToList();
            switch (words[0])
            {
                case "spot":
                    spots.Add(new Spot(words[1], line, null, []));
                    break;
                case "bare":
                    spots[^1] = spots[^1] with { Bare = entries(1) };
                    break;
                case "variant":
                    spots[^1].Variants.Add(entries(2));
                    break;
            }
        }
        return spots;
    }
}
