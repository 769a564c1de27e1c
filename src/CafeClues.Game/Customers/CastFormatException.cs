using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>A cast file that cannot be used.</summary>
public sealed class CastFormatException : ContentFormatException
{
    public CastFormatException(string fileName, int line, string problem, Exception? inner = null)
        : base(fileName, line, problem, inner)
    {
    }
}
