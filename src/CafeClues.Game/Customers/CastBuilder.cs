using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;

namespace CafeClues.Game.Customers;

/// <summary>Creates the board's character objects from the authored cast, in the cast's order.</summary>
public static class CastBuilder
{
    /// <summary>One child of <paramref name="parent"/> per character, named by it.</summary>
    public static List<SpriteCharacter> Build(IReadOnlyList<CharacterDefinition> cast, GameObject parent)
    {
        var result = new List<SpriteCharacter>(cast.Count);
        foreach (var d in cast)
        {
            var go = new GameObject(d.Name, parent);
            // the fields are set before the component wakes, which reads the persisted allowance over them
            go.SetActive(false);
            var c = go.AddComponent<SpriteCharacter>();
            c.prefix = d.Prefix;
            c.collectable = d.Collectable;
            c.legendary = d.Legendary;
            c.multiplier = d.Multiplier;
            c.maxOrders = d.MaxOrders;
            c.addOrders = d.AddOrders;
            c.currency = d.Currency;
            c.card = d.Card;
            c.orders = [.. d.Orders];
            var idle = Picture(d.IdlePicture, d);
            var happy = Picture(d.HappyPicture, d);
            c.avatar = idle;
            c.idle = idle == null ? [] : [idle];
            c.happy = happy == null ? [] : [happy];
            go.SetActive(true);
            result.Add(c);
        }
        return result;
    }

    private static Sprite? Picture(string path, CharacterDefinition d)
    {
        var s = Resources.LoadSprite(path);
        if (s == null)
        {
            Log.Warn($"{d.SourceFile}, line {d.SourceLine}: picture {path} of {d.Name} is missing");
        }
        return s;
    }
}
