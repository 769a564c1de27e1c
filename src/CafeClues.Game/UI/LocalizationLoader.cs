using CafeClues.Engine;
using CafeClues.Engine.Rendering;

namespace CafeClues.Game.UI;

/// <summary>
/// Holds the translation table and answers lookups. One loader lives for the whole run: it is created with the
/// first scene (<see cref="Create"/>), survives scene loads, and a second copy destroys itself at once.
/// The built-in table is read when the loader is created; the backend's "language" entry is added later
/// through <see cref="ParseAsset"/>.
/// </summary>
public sealed class LocalizationLoader : Component
{
    /// <summary>The built-in table, relative to the content folder.</summary>
    public const string TablePath = "localization/table.txt";


    /// <summary>The built-in table text; when null at creation the table file of the content folder is read.</summary>
    public string? lang { get; private set; }

    /// <summary>One map per language column, in the order of <see cref="Language"/>.</summary>
    public readonly List<Dictionary<string, string>> dictionary = LocalizationTable.CreateMaps();

    /// <summary>The live loader of this run, or null.</summary>
    public static LocalizationLoader? localization => RunServices.SingleOf<LocalizationLoader>();

    /// <summary>
    /// Creates the loader on its own root object (call it while building the first scene). With
    /// <paramref name="table"/> null the built-in table file is read. Returns the live loader, which is an
    /// earlier one when one already exists.
    /// </summary>
    public static LocalizationLoader Create(string? table = null)
    {
        var existing = localization;
        if (existing != null)
        {
            return existing;
        }
        var go = new GameObject(nameof(LocalizationLoader));
        go.SetActive(false);
        var loader = go.AddComponent<LocalizationLoader>();
        loader.lang = table;
        go.SetActive(true);
        return loader;
    }

    /// <summary>The English text for the key; a missing key (or no loader) gives the key itself, or "" when asked.</summary>
    public static string Localize(string key, bool returnEmpty = false)
    {
        var l = localization;
        if (l != null && l.dictionary[(int)Language.EN].TryGetValue(key, out var text))
        {
            return text;
        }
        return returnEmpty ? "" : key;
    }

    /// <summary>Adds the entries of a fetched table to the live loader; keys it already holds are left alone.</summary>
    public static void ParseAsset(string text)
    {
        var l = localization;
        if (l != null)
        {
            LocalizationTable.AddFetched(l.dictionary, text);
        }
    }

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            GameObject.Destroy(gameObject);
            enabled = false;
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        lang ??= Resources.LoadText(TablePath) ?? "";
        LocalizationTable.AddBuiltIn(dictionary, lang);
    }

    protected override void OnDestroy() => services.Release(this);
}
