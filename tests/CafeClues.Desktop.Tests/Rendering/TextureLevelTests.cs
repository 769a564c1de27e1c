using CafeClues.Desktop.Rendering;
using CafeClues.TestSupport;
using Raylib_cs;

namespace CafeClues.Desktop.Tests.Rendering;

/// <summary>
/// A picture kept at a level of its mipmap chain holds the very pixels the whole chain holds there, so a picture
/// drawn from it looks as it did from the whole file; and the level kept is the coarsest that still has a pixel of
/// the picture for every pixel of the screen.
/// </summary>
public sealed unsafe class TextureLevelTests
{
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.4999f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.2f, 2)]
    [InlineData(0.1f, 3)]
    [InlineData(0.01f, TextureCache.MaxLevel)]
    [InlineData(2.5f, 0)]
    public void Keeps_the_coarsest_level_with_a_pixel_for_each_pixel_drawn(float drawnScale, int level) =>
        Assert.Equal(level, TextureCache.LevelFor(drawnScale));

    [Theory]
    [InlineData("art/items/bag_1.png", 1)]
    [InlineData("art/items/bag_1.png", 2)]
    [InlineData("video/season1_opening/1.png", 1)]
    [InlineData("art/chapters/s01c01/ChapterCover.png", 2)]
    public void A_level_holds_the_pixels_of_the_whole_chain_there(string file, int level)
    {
        var path = Path.Combine(Repo.Content, file);
        var whole = TextureCache.Decode(path, 0);
        var part = TextureCache.Decode(path, level);
        try
        {
            Assert.Equal(whole.Width >> level, part.Width);
            Assert.Equal(whole.Height >> level, part.Height);
            Assert.Equal(whole.Mipmaps - level, part.Mipmaps);
            // the whole chain's bytes from its level on
            long skip = 0;
            int w = whole.Width, h = whole.Height;
            for (var i = 0; i < level; i++)
            {
                skip += (long)w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            var length = (int)ChainBytes(part);
            var expected = new ReadOnlySpan<byte>((byte*)whole.Data + skip, length);
            var actual = new ReadOnlySpan<byte>(part.Data, length);
            Assert.True(expected.SequenceEqual(actual), $"{file} at level {level} differs from the whole chain's");
        }
        finally
        {
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(part);
        }
    }

    private static long ChainBytes(Image image)
    {
        long bytes = 0;
        int w = image.Width, h = image.Height;
        for (var i = 0; i < image.Mipmaps; i++)
        {
            bytes += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return bytes;
    }
}
