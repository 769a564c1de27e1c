using System.Text;
using CafeClues.Engine.Rendering;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Localization;

/// <summary>Lines of the season that tell one event twice tell it the same way, in every language.</summary>
public sealed class StoryTextTests
{
    private static List<Dictionary<string, string>> BuiltIn()
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, File.ReadAllText(
            Path.Combine(Resources.contentRoot, LocalizationLoader.TablePath), new UTF8Encoding(false, throwOnInvalidBytes: true)));
        return maps;
    }

    // key, what the line must say, what it must not say
    public static TheoryData<string, string, string> Accounts => new()
    {
        // Pip tore the page out himself, halved it and handed the bottom half over (chapter12_m6_a2_2): in
        // chapter 1 the grey man did not tear it out while Pip ran off
        { "chapter11_m6_a1_3", "I tore it out", "grey man tore" },
        { "chapter12_m6_a2_2", "I tore the page in half before I handed it over", "ran off" },
        // the paste brooch goes where Hazel finds it in the next mission (chapter12_m4_a0_1)
        { "chapter12_m3_a2_1", "rose pot", "the bin" },
        { "chapter12_m4_a0_1", "rose pot", "the bin" },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public void A_line_tells_the_seasons_single_account_of_its_event(string key, string says, string never)
    {
        var maps = BuiltIn();
        var english = Assert.Contains(key, (IDictionary<string, string>)maps[0]);
        Assert.Contains(says, english, StringComparison.Ordinal);
        // a language that repeats English, or a translation, keeps nothing of the other account's English words
        for (var language = 0; language < maps.Count; language++)
        {
            var text = Assert.Contains(key, (IDictionary<string, string>)maps[language]);
            Assert.False(text.Contains(never, StringComparison.Ordinal), $"language {language}: {text}");
        }
    }
}
