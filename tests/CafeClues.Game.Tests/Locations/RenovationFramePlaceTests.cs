using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;
using CafeClues.Game.Locations.Renovation;

namespace CafeClues.Game.Tests.Locations;

/// <summary>An open renovation frame stays whole on the screen wherever its spot is, as the view can leave a spot at an edge.</summary>
public sealed class RenovationFramePlaceTests
{
    public static TheoryData<float, float, float, float> Places => new()
    {
        // a spot in the middle keeps its place
        { 540, 700, 540, 700 },
        // at the left and right edges the frame is pulled in by half its width and the margin
        { 5, 700, 16 + 210, 700 },
        { 1075, 700, 1080 - 16 - 210, 700 },
        // near the top and the bottom the frame (300 above its paintbrush, 330 high) clears the bars
        { 540, 1900, 540, 1920 - 190 - 165 - 300 },
        { 540, -200, 540, 190 + 165 - 300 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void An_open_frame_is_kept_inside_the_canvas(float x, float y, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost(540, 960);
        var frame = GameObject.CreateUI("frame").rectTransform!;
        frame.sizeDelta = new Vector2(420, 330);
        frame.anchoredPosition = new Vector2(0, 300);
        var at = Location.KeepOnScreen(new Vector2(x, y), frame, 1080, 1920);
        Assert.Equal(expectedX, at.X, 3);
        Assert.Equal(expectedY, at.Y, 3);
    }
}
