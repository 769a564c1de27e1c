/*
 * Keeps parsed values by case-sensitive field name, next to a file and line for the block itself.
 * Values enter only through Set, which refuses a second value for the same name.
 */
namespace CafeClues.Game.Board.Catalogue;

/// <summary>The fields set by one item, one chain's default block or the board block.</summary>
internal sealed class FieldBlock
{
    private readonly Dictionary<string, ParsedField> _fields = new(StringComparer.Ordinal);

    public FieldBlock(string fileName, int line)
    {
        FileName = fileName;
        Line = line;
    }

    public string FileName { get; }

    public int Line { get; }

    public IEnumerable<KeyValuePair<string, ParsedField>> Fields => _fields;

    /// <summary>
    /// When this returns false, value is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string field, out ParsedField value) => _fields.TryGetValue(field, out value!);

    public void Set(string field, ParsedField value)
    {
        // Checked before the write, so the first value survives the throw.
        if (_fields.TryGetValue(field, out var earlier))
        {
            throw new CatalogueFormatException(value.FileName, value.Line,
                $"expected each field once per block, but {field} was already set on line {earlier.Line}");
        }
        _fields[field] = value;
    }
}
