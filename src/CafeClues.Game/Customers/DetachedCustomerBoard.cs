using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;

namespace CafeClues.Game.Customers;

/// <summary>
/// A stand-in for the board controller: a fixed set of characters and item names, effects and grants written
/// to the log. Used by tools and tests that show the character windows without a board.
/// </summary>
public sealed class DetachedCustomerBoard : ICustomerBoard
{
    private readonly HashSet<string> _items;
    private readonly Dictionary<string, string> _pictures;

    public DetachedCustomerBoard(IReadOnlyList<SpriteCharacter> characters, IReadOnlyDictionary<string, string> itemPictures)
    {
        this.characters = characters;
        _items = new HashSet<string>(itemPictures.Keys, StringComparer.Ordinal);
        _pictures = new Dictionary<string, string>(itemPictures, StringComparer.Ordinal);
    }

    public string boardPrefix { get; init; } = "";

    public string boardConfig { get; init; } = "";

    public IReadOnlyList<SpriteCharacter> characters { get; }

    /// <summary>Localised texts known to this stand-in; other keys read as themselves.</summary>
    public Dictionary<string, string> texts { get; } = new(StringComparer.Ordinal);

    /// <summary>Every effect, grant and event in call order, as short texts ("sfx window", "message notenoughgems").</summary>
    public List<string> calls { get; } = new();

    public bool barsShown { get; private set; } = true;

    public bool HasItem(string itemName) => _items.Contains(itemName);

    public Sprite? ItemPicture(string itemName) =>
        _pictures.TryGetValue(itemName, out var path) ? Resources.LoadSprite(path) : null;

    public void AddItem(string itemName, bool primary) => Record($"additem {itemName} {primary}");

    public void Sfx(string soundName, float pitch) => Record($"sfx {soundName}");

    public void Message(string key) => Record($"message {key}");

    public void ShowBars(bool shown)
    {
        barsShown = shown;
        Record(shown ? "bars shown" : "bars hidden");
    }

    public void UpdateCollectableCustomersOnBoard() => Record("update collectable customers");

    public string Localize(string key) => texts.TryGetValue(key, out var t) ? t : key;

    public void Event(string ev, string param, string param2, string param3) => Record($"event {ev} {param} {param2} {param3}");

    private void Record(string what)
    {
        calls.Add(what);
        Log.Info("customers: " + what);
    }
}
