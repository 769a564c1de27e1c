using CafeClues.Game.Core;

namespace CafeClues.Game.Locations;

/// <summary>A location file that cannot be used.</summary>
public sealed class LocationFormatException : ContentFormatException
{
    public LocationFormatException(string fileName, int line, string problem, Exception? inner = null)
        : base(fileName, line, problem, inner)
    {
    }
}
