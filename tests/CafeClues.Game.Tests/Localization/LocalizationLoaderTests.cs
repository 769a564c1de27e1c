/*
 * Exercises text lookup from the loaded table to the labels on screen. LocalizationLoader keeps
 * its loaded texts behind a static reference that the static Localize call reads, and
 * LocalizedString uses that lookup to fill the Text beside it. Each test opens a GameRun before
 * creating a loader and disposes it at the end, and runs a host frame where components have to
 * start or be destroyed. The last test also merges texts fetched from a loopback server.
 */
using CafeClues.Server;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Tests.Config;
using CafeClues.Game.UI;
using CafeClues.TestSupport;
using Microsoft.Extensions.Logging;

namespace CafeClues.Game.Tests.Localization;

public sealed class LocalizationLoaderTests
{
    /// <summary>
    /// Each row is a key and seven texts separated by tabs, English first. The letters a to f only
    /// fill columns, because a built-in row with fewer texts would be skipped.
    /// </summary>
    private const string Table = "shop\tShop\tLaden\tBoutique\tWinkel\tМагазин\tTienda\tLoja\ntitle\tLeaving already?\ta\tb\tc\td\te\tf\n";

    [Theory]
    [InlineData("shop", false, "Shop")]
    [InlineData("shop", true, "Shop")]
    [InlineData("nosuchkey", false, "nosuchkey")]
    [InlineData("nosuchkey", true, "")]
    public void Localize_reads_english_and_answers_a_missing_key_with_itself_or_nothing(string key, bool returnEmpty, string expected)
    {
        using var run = new GameRun();
        // Before a loader exists, every lookup behaves like one for a missing key.
        Assert.Equal(returnEmpty ? "" : key, LocalizationLoader.Localize(key, returnEmpty));
        LocalizationLoader.Create(Table);
        Assert.Equal(expected, LocalizationLoader.Localize(key, returnEmpty));
        Assert.Equal(expected, LocalizedString.Localize(key, returnEmpty));
    }

    [Fact]
    public void One_loader_lives_through_scene_loads_and_a_second_destroys_itself()
    {
        using var run = new GameRun();
        var scenes = run.runtime.scenes;
        LocalizationLoader? second = null;
        scenes.Register("start", 0, () => LocalizationLoader.Create(Table));
        scenes.Register("game", 1, () =>
        {
            var go = new GameObject("LateLoader");
            second = go.AddComponent<LocalizationLoader>();
        });
        scenes.Load(0);
        var first = LocalizationLoader.localization;
        Assert.NotNull(first);

        scenes.Load(1);
        // A frame is run before the checks so that the second loader has removed itself by then.
        run.host.Frame();
        Assert.Same(first, LocalizationLoader.localization);
        Assert.False(first!.destroyed);
        Assert.True(second!.destroyed);
        Assert.Equal("Shop", LocalizationLoader.Localize("shop"));

        GameObject.Destroy(first.gameObject);
        run.host.Frame();
        // Destroying the surviving loader must also clear the static reference, after which
        // lookups answer with the key again.
        Assert.Null(LocalizationLoader.localization);
        Assert.Equal("shop", LocalizationLoader.Localize("shop"));
    }

    [Fact]
    public void Labels_show_the_text_of_their_key()
    {
        using var run = new GameRun();
        LocalizationLoader.Create(Table);
        var canvas = Canvas.Create("ui");
        // The text is set before any LocalizedString is added, because that component may take the
        // label's text as its key.
        Text Label(string name, string text)
        {
            var t = GameObject.CreateUI(name, canvas.gameObject).AddComponent<Text>();
            t.text = text;
            return t;
        }

        // authored as the key in the label's text, localised when the label starts
        var authored = Label("authored", "shop");
        var authoredLs = authored.gameObject.AddComponent<LocalizedString>();
        // Adding the component changes nothing yet; the text is replaced during the frame below.
        Assert.Equal("shop", authored.text);

        // the key set in code on an empty label
        var coded = Label("coded", "");
        // Setting the key after AddComponent is early enough, since it is not used until the label
        // starts.
        coded.gameObject.AddComponent<LocalizedString>().key = "title";

        // localised from code at once, and not taken for a key when it starts
        var attached = LocalizedString.Attach(Label("attached", ""), "shop");
        Assert.Equal("Shop", attached.GetComponent<Text>()!.text);

        var missing = Label("missing", "nosuchkey");
        missing.gameObject.AddComponent<LocalizedString>();

        run.host.Frame();
        Assert.Equal("Shop", authored.text);
        Assert.Equal("shop", authoredLs.key);
        Assert.Equal("Leaving already?", coded.text);
        Assert.Equal("Shop", attached.GetComponent<Text>()!.text);
        Assert.Equal("shop", attached.key);
        // A key without a text stays visible as the key itself, so the label does not go blank.
        Assert.Equal("nosuchkey", missing.text);

        // Changing the key later takes effect at once, without another frame.
        attached.UpdateFromKey("title");
        Assert.Equal("Leaving already?", attached.GetComponent<Text>()!.text);
    }

    [Fact]
    public async Task The_served_language_entry_adds_texts_and_leaves_built_in_ones()
    {
        var content = Path.Combine(Engine.Rendering.Resources.contentRoot, "backend");
        await using var server = await LoopbackBackend.StartAsync(content: content);
        // The appended row reuses the built-in key shop, so that the last assertion can show that
        // a served text does not replace a built-in one.
        await server.PublishTextAsync("language", await File.ReadAllTextAsync(Path.Combine(content, "language.txt")) + "shop\tEverything must go!\n");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var served = await http.GetStringAsync("getScore.php?name=language");

        using var run = new GameRun();
        var loader = LocalizationLoader.Create();
        // The shipped table has no text for this key, so it comes back unchanged until the served
        // entry is parsed.
        Assert.Equal("greeting_winter", LocalizationLoader.Localize("greeting_winter"));
        LocalizationLoader.ParseAsset(served);

        Assert.Equal("Warm wishes from all of us at the café! Come in from the cold.", LocalizationLoader.Localize("greeting_winter"));
        Assert.Equal("Herzliche Grüße vom ganzen Café-Team! Komm herein ins Warme.", loader.dictionary[(int)Language.DE]["greeting_winter"]);
        // Served rows have columns for English, German and French at most, so Russian falls back
        // to the English text.
        Assert.Equal("The Missing Recipe", loader.dictionary[(int)Language.RU]["chapter2_title"]);
        Assert.Equal("Shop", LocalizationLoader.Localize("shop"));
    }
}
