namespace CafeClues.Game.Board.Catalogue;

/// <summary>A chain while its file is being read: its defaults and its items' own fields.</summary>
internal sealed class ChainDraft
{
    public ChainDraft(string name, string fileName, int line)
    {
        Name = name;
        Defaults = new FieldBlock(fileName, line);
    }

    public string Name { get; }

    public FieldBlock Defaults { get; }

    public List<(string Name, FieldBlock Fields)> Items { get; } = [];
}
