using CafeClues.Game.Customers;
using CafeClues.TestSupport;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The customers' faces: every character of the shipped cast has its own pictures, they decode, and each one is
/// drawn from the same figure as that character's story portraits.
/// </summary>
public sealed class CastFaceTests
{
    private static string Art(string relative) => Path.Combine(Repo.Content, "art", relative + ".png");

    [Fact]
    public void Every_character_has_its_own_face_that_loads_and_no_face_is_shared()
    {
        var cast = CastFile.Load(Repo.Content);
        var seen = new Dictionary<string, string>();
        foreach (var c in cast)
        {
            foreach (var picture in new[] { c.IdlePicture, c.HappyPicture })
            {
                var png = new PngCheck(Art(picture));
                Assert.Equal((256, 256), (png.width, png.height));
                var opaque = png.OpaqueShare();
                Assert.True(opaque is > 0.2 and < 0.95, $"{picture}: {opaque:P0} of it is drawn");
                Assert.Equal(0, png.At(0, 0).A);
                // the same picture under two names would be one face for two people (or for two moods)
                var key = png.Fingerprint();
                Assert.False(seen.TryGetValue(key, out var other), $"{picture} is the same picture as {other}");
                seen[key] = picture;
            }
        }
    }

    [Fact]
    public void A_storyteller_s_face_on_the_strip_is_the_figure_of_its_own_portrait()
    {
        var cast = CastFile.Load(Repo.Content);
        var portraits = cast.Where(c => File.Exists(Art($"portraits/{c.Name}_default")))
            .ToDictionary(c => c.Name, c => new PngCheck(Art($"portraits/{c.Name}_default")));
        // the regulars who speak in the story, the ones whose faces were mixed up before among them
        Assert.Subset(portraits.Keys.ToHashSet(), new HashSet<string> { "odette", "felix", "barnaby", "hazel" });
        foreach (var c in cast.Where(c => portraits.ContainsKey(c.Name)))
        {
            var face = new PngCheck(Art(c.IdlePicture));
            var closest = portraits.MinBy(p => face.DistanceToHalfOf(p.Value)).Key;
            Assert.True(closest == c.Name, $"{c.Name}'s face on the strip looks most like the portrait of {closest}");
        }
    }
}
