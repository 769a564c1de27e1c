/*
 * Builds the board's item templates in two passes: Build first creates a hidden object with a Tile
 * for each catalogue item, then turns the item names in its lists into references to those tiles.
 * ApplyMergeTuning does the same for the merge rewards, but looks names up through the board
 * instead of a local dictionary. Both drop names they cannot find, so a resolved list can be
 * shorter than the authored one.
 */
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Board.Catalogue;

namespace CafeClues.Game.Board;

/// <summary>Turns the authored catalogue records into hidden item templates and merge chains.</summary>
public static class CatalogueTemplates
{
    /// <summary>
    /// Creates one hidden template object per item under <paramref name="parent"/> and returns the chains in
    /// authored order. Item lists name other templates; a name the catalogue does not hold is left out.
    /// </summary>
    public static MergeSequence[] Build(CatalogueDefinition catalogue, GameObject parent)
    {
        var byName = new Dictionary<string, Tile>(StringComparer.Ordinal);
        var chains = new MergeSequence[catalogue.Chains.Count];
        for (var c = 0; c < chains.Length; c++)
        {
            var chain = catalogue.Chains[c];
            var tiles = new Tile[chain.Items.Count];
            for (var i = 0; i < tiles.Length; i++)
            {
                var tile = CreateTemplate(chain.Items[i], parent);
                tiles[i] = tile;
                // On a repeated item name the first tile stays in the dictionary, and lists naming
                // it point to that one.
                byName.TryAdd(tile.name, tile);
            }
            chains[c] = new MergeSequence(chain.Name, tiles);
        }
        // A second pass is needed because an item may name one from a later chain, whose tile does
        // not exist until the first loop has ended.
        foreach (var chain in chains)
        {
            foreach (var tile in chain.tiles)
            {
                // The look-up relies on the template carrying its item's name, which
                // CreateTemplate gives to the object.
                var def = catalogue.FindItem(tile.name)!;
                tile.container = Resolve(def.Container, byName, def);
                tile.containerOnEndEnergy = Resolve(def.ContainerOnEndEnergy, byName, def);
                tile.specialEnergy = Resolve(def.SpecialEnergy, byName, def);
            }
        }
        return chains;
    }

    /// <summary>The board's merge rewards from the catalogue's tuning block.</summary>
    public static void ApplyMergeTuning(GameField gf, MergeTuningDefinition tuning)
    {
        // What gf.FindTile can find at this moment decides the lists; they are not resolved again
        // later here.
        gf.hand.onMergeRandomTile = Resolve(tuning.OnMergeRandomTile, gf);
        gf.hand.onMergeRandomChance = tuning.OnMergeRandomChance;
        gf.hand.containerOnMergeMax = Resolve(tuning.ContainerOnMergeMax, gf);
        gf.hand.disableCardFromBubble = tuning.DisableCardFromBubble;
    }

    private static Tile CreateTemplate(ItemDefinition d, GameObject parent)
    {
        var go = GameObject.CreateUI(d.Name, parent);
        go.SetActive(false);
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.sprite = Resources.LoadSprite(PicturePath(d.Picture));
        go.rectTransform!.sizeDelta = new System.Numerics.Vector2(Tile.PictureSize, Tile.PictureSize);
        // A missing picture does not stop the build: the template gets a plain coloured, rounded
        // square and the log names the item.
        if (img.sprite == null)
        {
            Log.Warn($"item {d.Name} has no picture {d.Picture}");
            img.color = new Color(0.8f, 0.7f, 0.6f);
            img.cornerRadius = 20;
        }
        var t = go.AddComponent<Tile>();
        t.tileName = d.TileName;
        t.availableForOrder = d.AvailableForOrder;
        t.maxEnergy = d.MaxEnergy;
        t.currentEnergy = d.CurrentEnergy;
        t.rechargeTimer = d.RechargeTimer;
        t.minLvlForOrder = d.MinLvlForOrder;
        t.minLocation = d.MinLocation;
        t.energy = d.Energy;
        t.disableDrag = d.DisableDrag;
        t.locked = d.Locked;
        t.offset = d.Offset;
        t.desc = d.Desc;
        t.descNoEnergy = d.DescNoEnergy;
        t.rechargeEnd = d.RechargeEnd;
        t.script = d.Script;
        t.determinatated = d.Determinatated;
        t.containerLocked = d.ContainerLocked;
        t.disableSell = d.DisableSell;
        // The container, containerOnEndEnergy and specialEnergy lists are still unset here; Build
        // fills them once every tile exists.
        return t;
    }

    /// <summary>"items/bag_5.png" → "items/bag_5", the form pictures are looked up by.</summary>
    public static string PicturePath(string picture) =>
        picture.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? picture[..^4] : picture;

    /// <summary>
    /// Keeps authored order and repeats: with only "a" known, the names a, x, a give two references
    /// to a and one warning that points to the owner's source line.
    /// </summary>
    private static Tile[] Resolve(IReadOnlyList<string> names, Dictionary<string, Tile> byName, ItemDefinition owner)
    {
        if (names.Count == 0)
        {
            return [];
        }
        var list = new List<Tile>(names.Count);
        foreach (var n in names)
        {
            if (byName.TryGetValue(n, out var t))
            {
                list.Add(t);
            }
            else
            {
                Log.Warn($"{owner.SourceFile}:{owner.SourceLine}: item {owner.Name} names unknown item {n}");
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Unlike the other overload, this one skips an unknown name without logging it.
    /// </summary>
    private static Tile[] Resolve(IReadOnlyList<string> names, GameField gf)
    {
        var list = new List<Tile>(names.Count);
        foreach (var n in names)
        {
            var t = gf.FindTile(n);
            if (t != null)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }
}
