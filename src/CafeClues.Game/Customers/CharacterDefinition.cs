namespace CafeClues.Game.Customers;

/// <summary>One character as authored in the cast file.</summary>
public sealed record CharacterDefinition
{
    /// <summary>Identity: object name, store keys, text keys name + "_name" and name + "_desc".</summary>
    public required string Name { get; init; }
    public string Prefix { get; init; } = "";
    public bool Collectable { get; init; }
    public bool Legendary { get; init; }
    public float Multiplier { get; init; } = 3;
    public int MaxOrders { get; init; }
    public int AddOrders { get; init; }
    public string Currency { get; init; } = "star";
    public string Card { get; init; } = "";
    public IReadOnlyList<string> Orders { get; init; } = [];
    /// <summary>Base name of the pictures "characters/" + portrait + "_idle" and "_happy"; the name by default.</summary>
    public string Portrait { get; init; } = "";
    public string SourceFile { get; init; } = "";
    public int SourceLine { get; init; }

    public string IdlePicture => "characters/" + Portrait + "_idle";

    public string HappyPicture => "characters/" + Portrait + "_happy";

    public string NameKey => Name + "_name";

    public string DescriptionKey => Name + "_desc";
}
