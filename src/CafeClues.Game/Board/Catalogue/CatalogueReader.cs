/*
 * Turns line-based catalogue text into definitions in two phases. Read runs once per file and puts
 * each field into the block open at that point: the board, a chain's defaults or a single item.
 * Build must run after the last Read, because it checks item lists against _itemNames, which is
 * complete only then. Drafts and name tables are fields and gather across files, while the open
 * chain and block are locals of Read, so a chain cannot continue into the next file. Faults in the
 * text are thrown as CatalogueFormatException with file and line.
 */
using System.Globalization;
using System.Numerics;

namespace CafeClues.Game.Board.Catalogue;

/// <summary>
/// Reads catalogue files statement by statement and, once every file is in, checks the references
/// between items and builds the definitions. Files read by one reader form one catalogue.
/// </summary>
internal sealed class CatalogueReader
{
    /// <summary>
    /// Fields allowed both as chain defaults and inside an item. The kind fixes the runtime type
    /// ParseValue returns, and that type must match what BuildItem asks for. A new field needs an
    /// entry here and a line in BuildItem; with the entry alone it would be parsed and then
    /// dropped.
    /// </summary>
    private static readonly Dictionary<string, CatalogueFieldKind> ItemFields = new(StringComparer.Ordinal)
    {
        ["tileName"] = CatalogueFieldKind.Word,
        ["availableForOrder"] = CatalogueFieldKind.Bool,
        ["maxEnergy"] = CatalogueFieldKind.Count,
        ["currentEnergy"] = CatalogueFieldKind.Count,
        ["rechargeTimer"] = CatalogueFieldKind.Count,
        ["minLvlForOrder"] = CatalogueFieldKind.Count,
        ["minLocation"] = CatalogueFieldKind.Count,
        ["energy"] = CatalogueFieldKind.Bool,
        ["disableDrag"] = CatalogueFieldKind.Bool,
        ["locked"] = CatalogueFieldKind.Bool,
        ["offset"] = CatalogueFieldKind.Vector,
        ["desc"] = CatalogueFieldKind.Word,
        ["descNoEnergy"] = CatalogueFieldKind.Word,
        ["rechargeEnd"] = CatalogueFieldKind.Word,
        ["script"] = CatalogueFieldKind.Script,
        ["determinatated"] = CatalogueFieldKind.Bool,
        ["container"] = CatalogueFieldKind.Names,
        ["containerLocked"] = CatalogueFieldKind.Bool,
        ["disableSell"] = CatalogueFieldKind.Bool,
        ["containerOnEndEnergy"] = CatalogueFieldKind.Names,
        ["specialEnergy"] = CatalogueFieldKind.Names,
        ["picture"] = CatalogueFieldKind.Picture,
    };

    /// <summary>
    /// Fields allowed in the board block only. Build reads them without defaults to fall back on.
    /// </summary>
    private static readonly Dictionary<string, CatalogueFieldKind> BoardFields = new(StringComparer.Ordinal)
    {
        ["onMergeRandomTile"] = CatalogueFieldKind.Names,
        ["onMergeRandomChance"] = CatalogueFieldKind.Percent,
        ["containerOnMergeMax"] = CatalogueFieldKind.Names,
        ["disableCardFromBubble"] = CatalogueFieldKind.Bool,
    };

    /// <summary>
    /// Kept in reading order, which becomes the order of Chains and Items in the result.
    /// </summary>
    private readonly List<ChainDraft> _chains = [];
    /// <summary>
    /// Remembers where each chain was defined, so a repeat can be refused with the earlier
    /// position, even across files.
    /// </summary>
    private readonly Dictionary<string, (string File, int Line)> _chainNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Serves two checks: Read refuses repeated item names with it, and Names uses it as the set of
    /// known items.
    /// </summary>
    private readonly Dictionary<string, (string File, int Line)> _itemNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null until a board statement is read; one block serves all files of the reader.
    /// </summary>
    private FieldBlock? _board;

    /// <summary>
    /// With "chain cup", "locked", "item cup1", "item cup2", "locked false" on successive lines,
    /// "locked" goes into the chain's defaults and "locked false" into cup2 alone. Build then makes
    /// cup1 locked and cup2 not.
    /// </summary>
    public void Read(string text, string fileName)
    {
        ChainDraft? chain = null;
        FieldBlock? block = null;
        var blockIsBoard = false;
        var lines = text.Split('\n');
        for (var index = 0; index < lines.Length; index++)
        {
            var line = index + 1;
            var content = lines[index].TrimEnd('\r').Trim();
            // The keyword is needed before comments are cut, because a script may contain '#'
            // itself: "script a#b" keeps "a#b", while "desc cup # note" shrinks to "desc cup".
            var keyword = FirstWord(content);
            if (keyword != "script")
            {
                var hash = content.IndexOf('#');
                if (hash >= 0)
                {
                    content = content[..hash].TrimEnd();
                }
            }
            // Catches blank lines as well as lines that held nothing but a comment.
            if (content.Length == 0)
            {
                continue;
            }
            // A null separator array splits on white space, so tabs and runs of spaces both work.
            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

            switch (keyword)
            {
                case "board":
                    ExpectCount(words, 1, fileName, line, "nothing after 'board'");
                    if (_board is not null)
                    {
                        throw new CatalogueFormatException(fileName, line,
                            $"expected one board block in the catalogue, but one starts at {_board.FileName}, line {_board.Line}");
                    }
                    // The board statement ends the open chain, which must have an item by now.
                    // Clearing chain means that an item after the board block needs a new chain
                    // statement first.
                    CloseChain(chain);
                    chain = null;
                    _board = new FieldBlock(fileName, line);
                    block = _board;
                    blockIsBoard = true;
                    break;
                case "chain":
                    ExpectCount(words, 2, fileName, line, "'chain' followed by one chain name");
                    CheckName(words[1], fileName, line);
                    if (_chainNames.TryGetValue(words[1], out var chainAt))
                    {
                        throw new CatalogueFormatException(fileName, line,
                            $"expected a new chain name, but chain {words[1]} is already defined at {chainAt.File}, line {chainAt.Line}");
                    }
                    // Closing the previous chain has to come before the variable is replaced, or
                    // an empty chain would slip through.
                    CloseChain(chain);
                    _chainNames[words[1]] = (fileName, line);
                    chain = new ChainDraft(words[1], fileName, line);
                    _chains.Add(chain);
                    // Fields up to the first item become the chain's defaults. Once an item is
                    // open, later fields belong to items, so defaults cannot be added further
                    // down.
                    block = chain.Defaults;
                    blockIsBoard = false;
                    break;
                case "item":
                    ExpectCount(words, 2, fileName, line, "'item' followed by one item name");
                    if (chain is null)
                    {
                        throw new CatalogueFormatException(fileName, line, "expected 'chain NAME' before the first 'item'");
                    }
                    CheckName(words[1], fileName, line);
                    if (_itemNames.TryGetValue(words[1], out var itemAt))
                    {
                        throw new CatalogueFormatException(fileName, line,
                            $"expected a new item name, but item {words[1]} is already defined at {itemAt.File}, line {itemAt.Line}");
                    }
                    _itemNames[words[1]] = (fileName, line);
                    block = new FieldBlock(fileName, line);
                    chain.Items.Add((words[1], block));
                    blockIsBoard = false;
                    break;
                default:
                    if (block is null)
                    {
                        throw new CatalogueFormatException(fileName, line,
                            $"expected 'chain NAME' or 'board' before the field {keyword}");
                    }
                    // The open block picks the table, so "locked" is refused inside the board
                    // block, and the error lists the fields that would fit there.
                    var fields = blockIsBoard ? BoardFields : ItemFields;
                    if (!fields.TryGetValue(keyword, out var kind))
                    {
                        var what = blockIsBoard ? "a board field" : "an item field";
                        throw new CatalogueFormatException(fileName, line,
                            $"expected 'chain', 'item', 'board' or {what} ({string.Join(", ", fields.Keys)}), found {keyword}");
                    }
                    // Cut from the line rather than joined from words, so that spacing inside a
                    // script survives.
                    var rest = content[keyword.Length..].Trim();
                    block.Set(keyword, new ParsedField(ParseValue(keyword, kind, rest, fileName, line), fileName, line));
                    break;
            }
        }
        // The last chain of a file has no following statement to close it, so its check happens
        // here.
        CloseChain(chain);
    }

    public CatalogueDefinition Build()
    {
        var chainDefinitions = new List<ChainDefinition>(_chains.Count);
        foreach (var chain in _chains)
        {
            var items = new List<ItemDefinition>(chain.Items.Count);
            foreach (var (name, fields) in chain.Items)
            {
                items.Add(BuildItem(name, fields, chain.Defaults));
            }
            chainDefinitions.Add(new ChainDefinition(chain.Name, items));
        }

        // Without a board block the tuning keeps the defaults of MergeTuningDefinition.
        var tuning = new MergeTuningDefinition();
        if (_board is not null)
        {
            tuning = new MergeTuningDefinition
            {
                OnMergeRandomTile = Names(_board, null, "onMergeRandomTile"),
                OnMergeRandomChance = Get(_board, null, "onMergeRandomChance", 0),
                ContainerOnMergeMax = Names(_board, null, "containerOnMergeMax"),
                DisableCardFromBubble = Get(_board, null, "disableCardFromBubble", false),
            };
        }
        return new CatalogueDefinition(chainDefinitions, tuning);
    }

    /// <summary>
    /// Each authored property is looked up in the item's own block, then in the chain's defaults,
    /// then falls back to the value given here. An item cup1 with no picture in either block gets
    /// "items/cup1.png". SourceFile and SourceLine point at the item statement, not at its fields.
    /// </summary>
    private ItemDefinition BuildItem(string name, FieldBlock own, FieldBlock defaults) => new()
    {
        Name = name,
        TileName = Get(own, defaults, "tileName", ""),
        AvailableForOrder = Get(own, defaults, "availableForOrder", false),
        MaxEnergy = Get(own, defaults, "maxEnergy", 0),
        CurrentEnergy = Get(own, defaults, "currentEnergy", 0),
        RechargeTimer = Get(own, defaults, "rechargeTimer", 0),
        MinLvlForOrder = Get(own, defaults, "minLvlForOrder", 0),
        MinLocation = Get(own, defaults, "minLocation", 0),
        Energy = Get(own, defaults, "energy", false),
        DisableDrag = Get(own, defaults, "disableDrag", false),
        Locked = Get(own, defaults, "locked", false),
        Offset = Get(own, defaults, "offset", Vector3.Zero),
        Desc = Get(own, defaults, "desc", ""),
        DescNoEnergy = Get(own, defaults, "descNoEnergy", ""),
        RechargeEnd = Get(own, defaults, "rechargeEnd", ""),
        Script = Get(own, defaults, "script", ""),
        Determinatated = Get(own, defaults, "determinatated", false),
        Container = Names(own, defaults, "container"),
        ContainerLocked = Get(own, defaults, "containerLocked", false),
        DisableSell = Get(own, defaults, "disableSell", false),
        ContainerOnEndEnergy = Names(own, defaults, "containerOnEndEnergy"),
        SpecialEnergy = Names(own, defaults, "specialEnergy"),
        Picture = Get(own, defaults, "picture", $"items/{name}.png"),
        SourceFile = own.FileName,
        SourceLine = own.Line,
    };

    /// <summary>
    /// Presence decides, not the value: an own "locked false" beats a default of true. The cast
    /// unboxes, so T must be the exact type ParseValue stored; asking for long on a Count field
    /// would throw InvalidCastException.
    /// </summary>
    private static T Get<T>(FieldBlock own, FieldBlock? defaults, string field, T fallback)
    {
        if (own.TryGet(field, out var value) || (defaults is not null && defaults.TryGet(field, out value)))
        {
            return (T)value.Value;
        }
        return fallback;
    }

    /// <summary>An item list, with every name checked against the whole catalogue.</summary>
    private IReadOnlyList<string> Names(FieldBlock own, FieldBlock? defaults, string field)
    {
        // A bare "container" in an item counts as set and yields an empty list, which is how an
        // item clears a list given in the chain's defaults.
        if (!own.TryGet(field, out var value) && (defaults is null || !defaults.TryGet(field, out value)))
        {
            return [];
        }
        var names = (string[])value.Value;
        foreach (var name in names)
        {
            if (!_itemNames.ContainsKey(name))
            {
                // The position is that of the field itself, so a bad name inherited from the
                // defaults is reported at the default's line, not at the item.
                throw new CatalogueFormatException(value.FileName, value.Line,
                    $"expected names of catalogue items in {field}, found {name}, which no chain holds");
            }
        }
        return names;
    }

    /// <summary>
    /// Null means no chain was open, as at the start of a file or after a board block, and passes.
    /// </summary>
    private static void CloseChain(ChainDraft? chain)
    {
        if (chain is not null && chain.Items.Count == 0)
        {
            throw new CatalogueFormatException(chain.Defaults.FileName, chain.Defaults.Line,
                $"expected at least one 'item' in chain {chain.Name}");
        }
    }

    /// <summary>
    /// Returns a boxed bool or int, a string, a string array or a Vector3, depending on the kind.
    /// </summary>
    private static object ParseValue(string field, CatalogueFieldKind kind, string rest, string fileName, int line)
    {
        var words = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (kind)
        {
            case CatalogueFieldKind.Bool:
                // The bare field name acts as a switch, so "locked" means the same as "locked
                // true".
                if (words.Length == 0)
                {
                    return true;
                }
                if (words.Length == 1 && words[0] == "true")
                {
                    return true;
                }
                if (words.Length == 1 && words[0] == "false")
                {
                    return false;
                }
                throw new CatalogueFormatException(fileName, line, $"expected true or false (or nothing) after {field}, found {rest}");
            case CatalogueFieldKind.Count:
            case CatalogueFieldKind.Percent:
                var max = kind == CatalogueFieldKind.Percent ? 100 : int.MaxValue;
                // NumberStyles.None admits digits only, so "-1" and "+5" fail, and 2147483648
                // fails because it overflows int. For a percentage 100 passes and 101 does not.
                if (words.Length == 1
                    && int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                    && number <= max)
                {
                    return number;
                }
                var range = kind == CatalogueFieldKind.Percent ? "from 0 to 100" : "of 0 or more";
                throw new CatalogueFormatException(fileName, line, $"expected a whole number {range} after {field}, found {Shown(rest)}");
            case CatalogueFieldKind.Word:
                if (words.Length == 1)
                {
                    return words[0];
                }
                throw new CatalogueFormatException(fileName, line, $"expected one word after {field}, found {Shown(rest)}");
            case CatalogueFieldKind.Script:
                // Taken as it stands and not checked, so it may hold several words or be empty.
                return rest;
            case CatalogueFieldKind.Names:
                // Only the spelling is checked at this point; the item may be defined further down
                // or in a later file, so Names checks that it exists.
                foreach (var name in words)
                {
                    CheckName(name, fileName, line);
                }
                return words;
            case CatalogueFieldKind.Vector:
                if (words.Length == 3
                    && TryFloat(words[0], out var x) && TryFloat(words[1], out var y) && TryFloat(words[2], out var z))
                {
                    return new Vector3(x, y, z);
                }
                throw new CatalogueFormatException(fileName, line, $"expected three numbers x y z after {field}, found {Shown(rest)}");
            case CatalogueFieldKind.Picture:
                if (words.Length == 1 && IsContentPath(words[0]))
                {
                    return words[0];
                }
                throw new CatalogueFormatException(fileName, line,
                    $"expected a relative picture path inside the art folder after {field}, found {Shown(rest)}");
            default:
                // Reached only by a kind that has no case above. That is a mistake in the program,
                // not in the content, hence the different exception type.
                throw new InvalidOperationException($"unhandled field kind {kind}");
        }
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on each machine. Signs and exponents
    /// are accepted, but "NaN" and infinities parse and are then refused by IsFinite.
    /// </summary>
    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Pictures must stay inside the content: no rooted paths, no climbing out with "..".</summary>
    private static bool IsContentPath(string path)
    {
        // What counts as rooted depends on the platform, so backslashes and colons are refused
        // separately; "C:/cup.png" fails on Linux too.
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':'))
        {
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            // An empty part comes from a doubled or trailing slash: "items//cup.png" and "items/"
            // fail, "items/cup.png" passes.
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Names end up in stored texts that use many separators, so only letters, digits and '_' are allowed.</summary>
    private static void CheckName(string name, string fileName, int line)
    {
        // An empty name would pass this loop, but callers hand in words from a split that drops
        // empty entries.
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                throw new CatalogueFormatException(fileName, line,
                    $"expected a name of ASCII letters, digits and '_', found {name}");
            }
        }
    }

    /// <summary>
    /// The count includes the keyword, so a lone "board" is 1 and "item cup1" is 2.
    /// </summary>
    private static void ExpectCount(string[] words, int count, string fileName, int line, string expected)
    {
        if (words.Length != count)
        {
            throw new CatalogueFormatException(fileName, line, $"expected {expected}, found {string.Join(' ', words)}");
        }
    }

    /// <summary>
    /// Gives an empty string for an empty line, which Read then skips.
    /// </summary>
    private static string FirstWord(string content)
    {
        var end = 0;
        while (end < content.Length && !char.IsWhiteSpace(content[end]))
        {
            end++;
        }
        return content[..end];
    }

    /// <summary>
    /// Keeps error messages readable when a field has no value: they end in "found nothing" instead
    /// of breaking off.
    /// </summary>
    private static string Shown(string rest) => rest.Length == 0 ? "nothing" : rest;
}
