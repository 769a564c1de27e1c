using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game;
using CafeClues.TestSupport;
using Raylib_cs;
using Image = CafeClues.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// Pictures are kept at the size this window draws them: on a 540 × 960 window (half the reference size) a picture
/// loaded ahead is first kept at a quarter of its file's size, and one drawn at its file's own size gets its
/// finest level, so its pixels stay sharp; one drawn smaller keeps the coarser level and looks as it did.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureLevelTests
{
    [DisplayFact]
    public void A_picture_drawn_at_its_files_size_gets_its_finest_level_and_one_drawn_smaller_keeps_the_coarser()
    {
        using var temp = new TempFolder();
        var content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "art"));
        // columns one pixel wide, black and white: at half size they melt into grey
        var image = Raylib.GenImageColor(64, 64, RlColor.White);
        for (var x = 0; x < 64; x += 2)
        {
            Raylib.ImageDrawRectangle(ref image, x, 0, 1, 64, RlColor.Black);
        }
        Assert.True(Raylib.ExportImage(image, Path.Combine(content, "art", "stripes.png")));
        Raylib.UnloadImage(image);

        var shot = temp.File("shot.png");
        var options = new DesktopOptions
        {
            dataDir = temp.File("data"),
            backendUrl = "http://127.0.0.1:1/brannock/",
            screenshot = shot,
            speed = GameProcess.Speed,
            exitWhenScriptEnds = true,
            exitAfter = GameProcess.CapSeconds,
        };
        // long enough for the picture to be decoded, uploaded and drawn (the game steps one frame at a time while
        // it waits for a picture, whatever the speed)
        var script = PlayScript.Parse("wait 1\n");
        {
            using var session = new DesktopSession(options, script, BuildScene) { contentRoot = content };
            Assert.Equal(0, session.Run());
        }

        var png = new PngCheck(shot);
        // 128 reference units are the file's 64 pixels on this window: every column shows black or white
        var (dark, light, grey) = Columns(png, 100, 164, 132);
        Assert.True(dark >= 28 && light >= 28, $"the picture drawn at its size is blurred: {dark} dark, {light} light, {grey} grey columns");
        // drawn at a quarter (32 units, 16 pixels) the stripes are grey, as the whole chain's mipmaps make them
        (dark, light, grey) = Columns(png, 300, 316, 308);
        Assert.Equal(16, grey);
    }

    private static (int dark, int light, int grey) Columns(PngCheck png, int x0, int x1, int y)
    {
        int dark = 0, light = 0, grey = 0;
        for (var x = x0; x < x1; x++)
        {
            var c = png.At(x, y);
            if (c.R < 60)
            {
                dark++;
            }
            else if (c.R > 195)
            {
                light++;
            }
            else
            {
                grey++;
            }
        }
        return (dark, light, grey);
    }

    private static void BuildScene(GameRuntime runtime, GameStartOptions start)
    {
        runtime.scenes.Register("test", 0, () =>
        {
            var canvas = Canvas.Create("Test");
            var bg = GameObject.CreateUI("bg", canvas.gameObject);
            bg.rectTransform!.Stretch();
            bg.AddComponent<Image>().color = new CafeClues.Engine.Color(0.5f, 0.5f, 1f);
            var stripes = Resources.LoadSprite("stripes");
            Assert.NotNull(stripes);
            Place(GameObject.CreateUI("full", canvas.gameObject), 200, 200, 128, 128).AddComponent<Image>().sprite = stripes;
            Place(GameObject.CreateUI("quarter", canvas.gameObject), 600, 600, 32, 32).AddComponent<Image>().sprite = stripes;
        });
        runtime.scenes.Load(0);
    }

    private static GameObject Place(GameObject o, float x, float y, float w, float h)
    {
        var rt = o.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
        return o;
    }
}
