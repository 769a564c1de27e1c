namespace CafeClues.Game.Board;

/// <summary>Amounts of the top bar's resources credited at once: experience, energy, coins and gems.</summary>
public readonly record struct ResourceCredit(int exp, int energy, int coins, int gems)
{
    public static ResourceCredit operator -(ResourceCredit c) => new(-c.exp, -c.energy, -c.coins, -c.gems);

    public static ResourceCredit operator +(ResourceCredit a, ResourceCredit b) =>
        new(a.exp + b.exp, a.energy + b.energy, a.coins + b.coins, a.gems + b.gems);
}
